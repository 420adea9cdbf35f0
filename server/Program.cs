using Borvi.Server.Hosting;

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
