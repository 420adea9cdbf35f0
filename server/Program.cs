using Borvi.Server.Hosting;

var builder = StandaloneServer.CreateBuilder(args.Where(arg => arg != "token").ToArray());
if (args.FirstOrDefault() == "token")
{
    Console.WriteLine(StandaloneServer.CreateToken(builder.Configuration));
    return;
}

var identity = StandaloneServer.CreateIdentity(builder.Configuration);
var app = builder.AddContentServer(identity).Build();
app.UseContentServer();
await StandaloneServer.RunAsync(app, identity);
