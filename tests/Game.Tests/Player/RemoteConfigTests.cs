/*
 * Checks the path of remote damage and debug settings from a server, or a scripted source, through
 * the engine's RemoteSettings service and RemoteConfigHelper to the RemoteConfigConsumer beside a
 * damage component. The first test uses an embedded server and a restart to tell fetched values
 * from kept ones. The others swap in ScriptedSource, whose answer is ready at once, to reach
 * failure, retry, wrong types and a broken kept file. The source has to be in place before the
 * fetch, and frames must run before the consumers' effect on the components can be read.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.Remote;
using Borvi.Kit.Characters;
using BorviGame.Tests.Net;
using BorviGame.Tests.State;
using REST;

namespace BorviGame.Tests.Player;

/// <summary>Remote settings from the content server to the damage components that use them.</summary>
public sealed class RemoteConfigTests
{
    /// <summary>
    /// A small scene with three damage components, each beside a consumer for its own key. The
    /// starting damages of 1, 1 and 3 differ from the fallback of 10, so an overwritten value is
    /// easy to tell from an untouched one.
    /// </summary>
    private sealed class Level
    {
        public readonly CustomCharacterLevelBounds Bounds;
        public readonly DamageOnTouchManual Npc;
        public readonly DamageOnTouch Spikes;

        public Level(StateFixture f)
        {
            // The helper goes in before the consumers, and the frames at the end let them start
            // and apply what it holds.
            f.Add<RemoteConfigHelper>();
            var fall = new GameObject("Bounds");
            Bounds = (CustomCharacterLevelBounds)fall.AddComponent(new CustomCharacterLevelBounds { playerDamage = 1 });
            fall.AddComponent(new RemoteConfigConsumer { DamageKey = DamageEnum.BoundsDamage });
            var npc = new GameObject("Npc");
            Npc = (DamageOnTouchManual)npc.AddComponent(new DamageOnTouchManual { damageCaused = 1 });
            npc.AddComponent(new RemoteConfigConsumer { DamageKey = DamageEnum.NpcDamage });
            var spikes = new GameObject("Spikes");
            Spikes = (DamageOnTouch)spikes.AddComponent(new DamageOnTouch { damageCaused = 3 });
            // The disabled consumer is the control: Spikes must stay at 3 through fallbacks,
            // fetches and a restart.
            spikes.AddComponent(new RemoteConfigConsumer { DamageKey = DamageEnum.SpikesDamage, Enabled = false });
            f.Frames();
        }

        public (int bounds, int npc, int spikes) Damage => (Bounds.playerDamage, Npc.damageCaused, Spikes.damageCaused);
    }

    /// <summary>
    /// Configuration values are text, so the numbers are written in the invariant culture and read
    /// the same on any machine.
    /// </summary>
    private static EmbeddedServer ServerWith(int bounds, int npc) => EmbeddedServer.With(new Dictionary<string, string?>
    {
        ["RemoteSettings:BoundsDamage"] = bounds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["RemoteSettings:NpcDamage"] = npc.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["RemoteSettings:DebugLevels"] = "false",
        ["RemoteSettings:ShowDebugInfo"] = "true",
    });

    [Fact]
    public void FetchedValuesReachTheirConsumersAtStartAndOnEachUpdateAndAreKeptForTheNextStart()
    {
        using var first = ServerWith(bounds: 25, npc: 7);
        using var f = new StateFixture(e => ClientSettings.Use(e, first.Client));
        var level = new Level(f);
        // Nothing has been fetched or kept yet, so both enabled consumers replace the 1 with the
        // fallback 10.
        Assert.Equal((10, 10, 3), level.Damage);
        Assert.False(RemoteConfigHelper.Instance!.ShowDebugInfo);

        f.StepUntil(() => f.Engine.RemoteSettings.FetchedThisRun);
        Assert.Equal((25, 7, 3), level.Damage);
        Assert.True(RemoteConfigHelper.Instance.ShowDebugInfo);
        // Comparing the whole filtered list also proves that no line with "Damage:" was logged.
        Assert.Equal(["load remote settings ..."], f.Lines.Where(l => l.Contains("remote settings", StringComparison.Ordinal) || l.Contains("Damage:", StringComparison.Ordinal)));

        // The second server gives other numbers, so 25 and 7 right after the restart can only come
        // from the kept copy, and 40 and 8 only from the new fetch.
        using var second = ServerWith(bounds: 40, npc: 8);
        f.Restart(e => ClientSettings.Use(e, second.Client));
        level = new Level(f);
        Assert.Equal((25, 7, 3), level.Damage);
        f.StepUntil(() => f.Engine.RemoteSettings.FetchedThisRun);
        Assert.Equal((40, 8, 3), level.Damage);
    }

    private sealed class ScriptedSource : IRemoteSettingsSource
    {
        public JsonObject? Next;

        /// <summary>
        /// Calls back before it returns, so a test can check the outcome right after Fetch without
        /// running frames.
        /// </summary>
        public void Fetch(Action<JsonObject> received, Action<string> failed)
        {
            if (Next is { } settings) received(settings);
            else failed("no network");
        }
    }

    [Fact]
    public void NeverFetchedSettingsGiveTheFallbacksWhileFetchedOnesGiveEachMissingKeyItsDefaultAndAFailedFetchIsRetried()
    {
        using var f = new StateFixture();
        var source = new ScriptedSource();
        f.Engine.RemoteSettings.Source = source;
        var helper = f.Add<RemoteConfigHelper>();
        var changes = 0;
        helper.AddListener(() => changes++);
        Assert.False(helper.DebugLevels);

        f.Engine.RemoteSettings.Fetch();
        Assert.Contains(f.Lines, l => l.Contains("the defaults stay", StringComparison.Ordinal));
        Assert.Equal(0, changes);

        // A failed fetch is tried again a minute later.
        source.Next = new JsonObject { ["npc_damage"] = 4, ["spikes_damage"] = "many", ["debug_level_selection"] = 1, ["spikey_damage"] = 1e12 };
        // At 59 seconds the retry is not yet due; two more bring the total to 61, and the listener
        // has then been called once.
        f.Engine.StepSeconds(59);
        Assert.Equal(0, changes);
        f.Engine.StepSeconds(2);
        Assert.Equal(1, changes);
        // DebugLevels was false while nothing had been fetched, but turns true once a fetched set
        // lacks its key. DebugLevelSelection arrives as the number 1, which does not count as
        // true.
        Assert.Equal((true, false, false), (helper.DebugLevels, helper.ShowDebugInfo, helper.DebugLevelSelection));
        // Only npc_damage is usable. The bounds key is missing, "many" is no number and 1e12 does
        // not fit an int, so these three give 10.
        Assert.Equal((10, 4, 10, 10), (helper.BoundsDamage, helper.NpcDamage, helper.SpikesDamage, helper.SpikeyDamage));
    }

    [Fact]
    public void AnUnreadableKeptCopyIsSetAsideAndTheFallbacksApply()
    {
        using var f = new StateFixture();
        f.Engine.RemoteSettings.Source = new ScriptedSource();
        var kept = Path.Combine(f.DataFolder, Borvi.Engine.Files.SaveGameStore.FileNameOf(RemoteSettingsService.CacheIdentifier));
        // The broken text has to be on disk before the settings are first read, or there would be
        // nothing to set aside.
        File.WriteAllText(kept, "{ not json");
        var helper = f.Add<RemoteConfigHelper>();
        Assert.Equal((false, 10), (helper.DebugLevels, helper.BoundsDamage));
        Assert.Single(Directory.GetFiles(f.DataFolder, "remote_settings.save.damaged-*"));
    }

    [Fact]
    public void ConsumersWarnAboutAMissingTargetOrAnUnknownKeyAndChangeNothingElse()
    {
        using var f = new StateFixture();
        f.Engine.RemoteSettings.Source = new ScriptedSource { Next = new JsonObject { ["npc_damage"] = 6 } };
        f.Engine.RemoteSettings.Fetch();
        f.Add<RemoteConfigHelper>();
        var kitOnly = new GameObject("Kit damage");
        var touch = (DamageOnTouch)kitOnly.AddComponent(new DamageOnTouch { damageCaused = 1 });
        // NpcDamage looks for a DamageOnTouchManual too. This object has only a DamageOnTouch,
        // which still gets the 6 while the missing one is reported.
        kitOnly.AddComponent(new RemoteConfigConsumer { DamageKey = DamageEnum.NpcDamage });
        // The cast makes a key without a name, which is why the warning shows the bare number 9.
        new GameObject("Odd").AddComponent(new RemoteConfigConsumer { DamageKey = (DamageEnum)9 });
        f.Frames();

        Assert.Equal(6, touch.damageCaused);
        Assert.Contains("No target component DamageOnTouchManual!", f.Lines);
        Assert.Contains("No logic to patch 9!", f.Lines);
    }
}
