using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>The creatures a level can award, kept across scenes; victory asks it for the creature of a reward key.</summary>
public class MonstersStore : PersistentSingleton<MonstersStore>
{
    public const string ObjectName = "MonstersStore";

    public MonstersStorage storage = new();
    /// <summary>The creatures file read when <see cref="storage"/> is authored empty.</summary>
    public string storagePath = MonstersStorage.DefaultFile;

    protected override bool RenameToClassName => true;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDuplicate) return;
        if (storage.monsters.Count == 0 && storagePath.Length > 0) storage = MonstersStorage.Load(storagePath);
        foreach (var m in storage.monsters)
            if (m.Item is not null) Borvi.Kit.Items.InventoryItem.Register(m.Item);
    }

    /// <summary>The creature of a reward key (ignoring case); none when the store has no such creature.</summary>
    public MonsterDefinition? GetMonster(string? key) => storage.GetMonster(key);

    public static implicit operator MonstersStorage(MonstersStore store) => store.storage;
}
