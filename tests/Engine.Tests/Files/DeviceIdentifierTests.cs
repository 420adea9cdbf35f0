/*
 * Tests the identifier file in a temporary data folder: it is made on the first call, read back on
 * later ones and replaced when its content is unusable.
 */
using Borvi.Engine.Files;

namespace Borvi.Engine.Tests.Files;

public sealed class DeviceIdentifierTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("borvi-device-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheIdentifierIsRandomMadeOnceAndKeptInTheDataFolder()
    {
        var id = DeviceIdentifier.LoadOrCreate(_folder);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceIdentifier.LoadOrCreate(_folder));
        Assert.Equal(id, File.ReadAllText(Path.Combine(_folder, DeviceIdentifier.FileName)).Trim());

        // A second folder on the same machine must give another identifier, which shows that it is
        // not derived from the device.
        var other = Directory.CreateTempSubdirectory("borvi-device-").FullName;
        try { Assert.NotEqual(id, DeviceIdentifier.LoadOrCreate(other)); }
        finally { Directory.Delete(other, recursive: true); }
    }

    [Fact]
    public void AFileWithoutAnIdentifierIsKeptAsideAndReplaced()
    {
        File.WriteAllText(Path.Combine(_folder, DeviceIdentifier.FileName), "garbage");
        var warnings = new List<string>();
        var id = DeviceIdentifier.LoadOrCreate(_folder, warnings.Add);
        Assert.True(DeviceIdentifier.IsWellFormed(id));
        // The damaged content is moved to a new name and not lost, and the single warning tells
        // where it went.
        var aside = Assert.Single(Directory.GetFiles(_folder, DeviceIdentifier.FileName + ".damaged-*"));
        Assert.Equal("garbage", File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(warnings));
    }
}
