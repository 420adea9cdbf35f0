using Borvi.Server.Hosting;

// The standalone server finishes each request on the socket thread that read it, as an event-driven web server does; this
// must be chosen before the first socket is made. Endpoints that block move to the thread pool themselves.
const string InlineCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
if (Environment.GetEnvironmentVariable(InlineCompletions) is null)
    Environment.SetEnvironmentVariable(InlineCompletions, "1");

var tokenCommand = args.FirstOrDefault() == "token";
var builder = StandaloneServer.CreateBuilder(tokenCommand ? args[1..] : args);
if (tokenCommand)
{
    Console.WriteLine(StandaloneServer.CreateToken(builder.Configuration));
    return;
}

var identity = StandaloneServer.CreateIdentity(builder.Configuration);
var app = builder.AddContentServer(identity).Build();
app.UseContentServer();
await StandaloneServer.RunAsync(app, identity);
