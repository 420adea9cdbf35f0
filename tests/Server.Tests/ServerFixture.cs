namespace Borvi.Server.Tests;

/// <summary>One running server per test class, on its own copy of the content and its own data folder.</summary>
public class ServerFixture : IAsyncLifetime
{
    public TempFolders Folders { get; } = new();

    public TestServer Server { get; private set; } = null!;

    protected virtual IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["RemoteSettings:NpcDamage"] = "7",
    };

    public async Task InitializeAsync() => Server = await TestServer.StartAsync(Folders, Settings);

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Folders.Dispose();
    }
}
