/*
 * Tests numbered player profiles, each a folder with a save store of its own. A second
 * PlayerProfiles over the same data folder plays the part of a restart, so what it sees must have
 * come from disk.
 */
using Borvi.Engine.Files;

namespace Borvi.Engine.Tests.Files;

public sealed class PlayerProfilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("borvi-profiles-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheFirstProfileIsMadeOnFirstUseAndEachChildKeepsItsOwnSaves()
    {
        var profiles = new PlayerProfiles(new DataFolder(_folder));
        Assert.Equal("profile-1", profiles.Current);
        profiles.Store.Save("points", 10);

        var second = profiles.Create();
        Assert.Equal("profile-2", second);
        // Create only makes the profile; Store keeps pointing at the old one until Select is
        // called.
        profiles.Select(second);
        Assert.Equal(0, profiles.Store.Load("points", 0));
        profiles.Store.Save("points", 99);

        var restarted = new PlayerProfiles(new DataFolder(_folder));
        Assert.Equal(["profile-1", "profile-2"], restarted.List());
        // The selection is not carried over: a restart begins with the first profile again.
        Assert.Equal("profile-1", restarted.Current);
        Assert.Equal(10, restarted.Store.Load("points", 0));
    }

    [Fact]
    public void ProfilesAreOrderedByNumberAndOnlyKnownOnesCanBeSelected()
    {
        // Only the first two names count as profiles. A suffix that is no number, a leading zero
        // or another prefix is ignored.
        foreach (var name in new[] { "profile-10", "profile-2", "profile-x", "profile-02", "other" })
            Directory.CreateDirectory(Path.Combine(_folder, PlayerProfiles.FolderName, name));
        var profiles = new PlayerProfiles(new DataFolder(_folder));
        Assert.Equal(["profile-2", "profile-10"], profiles.List());
        Assert.Equal("profile-2", profiles.Current);
        // The new number is one more than the highest, 10 + 1, and does not fill the gap at 1.
        Assert.Equal("profile-11", profiles.Create());
        Assert.Throws<ArgumentException>(() => profiles.Select("../profile-2"));
        Assert.Throws<ArgumentException>(() => profiles.Select("profile-x"));
    }
}
