using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.Localization;
using Borvi.Engine.Text;
using Borvi.Engine.Tweens;
using Borvi.Engine.UI;
using Borvi.Kit.Items;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>
/// The collection screen: a card for every creature of the store, in the reading direction of the language.
/// A collected creature shows its picture and name, and says its name when touched; one still to find shows a
/// faint shape and a question mark.
/// </summary>
public class CreatureCollection : Component
{
    public string inventoryName = "MainInventory";
    public string playerID = "Player1";
    public int columns = 4;
    public Vector2 cardSize = new(250, 250);
    public Vector2 spacing = new(30, 30);
    /// <summary>The middle of the grid, from the canvas centre.</summary>
    public Vector2 center = new(0, -40);
    public Color cardColor = new(1f, 1f, 1f, 0.8f);
    public Color nameColor = new(0.11f, 0.21f, 0.34f);
    public Color missingColor = new(0.11f, 0.21f, 0.34f, 0.15f);
    /// <summary>The card under the keyboard or gamepad focus.</summary>
    public Color focusColor = new(1f, 0.82f, 0.25f);
    /// <summary>The scene Esc / Back goes to; none stays.</summary>
    public string backScene = "";

    private readonly List<(MonsterDefinition Creature, GameObject Card, bool Collected)> _cards = new();

    public IReadOnlyList<(MonsterDefinition Creature, GameObject Card, bool Collected)> Cards => _cards;

    protected override void OnStart()
    {
        var creatures = MonstersStore.Instance?.storage.monsters ?? new List<MonsterDefinition>();
        var inventory = Inventory.FindInventory(inventoryName, playerID);
        inventory?.LoadSavedInventory();
        var rtl = LocalizationManager.CurrentUiLanguage == LanguageKey.Hebrew;
        var rows = (creatures.Count + columns - 1) / Math.Max(1, columns);
        for (var i = 0; i < creatures.Count; i++)
        {
            int column = i % columns, row = i / columns;
            if (rtl) column = columns - 1 - column;
            var at = center + new Vector2(
                (column - (columns - 1) / 2f) * (cardSize.X + spacing.X),
                ((rows - 1) / 2f - row) * (cardSize.Y + spacing.Y));
            var creature = creatures[i];
            var collected = creature.Item is { } item && inventory is not null && inventory.InventoryContains(item.itemID).Count > 0;
            _cards.Add((creature, Card(creature, at, collected), collected));
        }
        // Arrows and Enter work at once: the first found creature has the focus.
        _cards.FirstOrDefault(c => c.Collected).Card?.GetComponent<UiButton>()?.Select();
    }

    protected override void OnUpdate()
    {
        if (backScene.Length > 0 && GameInput.GetButtonDown(InputControls.Cancel)) LoadingSceneManager.LoadScene(backScene);
    }

    private GameObject Card(MonsterDefinition creature, Vector2 at, bool collected)
    {
        var card = Child(GameObject, "Card " + creature.Key, at, cardSize);
        Add(card, new UiImage { color = cardColor });
        var picture = Child(card, "Picture", new Vector2(0, 25), new Vector2(170, 170));
        Add(picture, new UiImage { sprite = creature.Item?.icon, color = collected ? Color.White : missingColor, preserveAspect = true });
        var name = Child(card, "Name", new Vector2(0, -95), new Vector2(cardSize.X, 50));
        var label = Add(name, new UiLabel { fontSize = 38, color = nameColor, text = "?" });
        if (collected && creature.Item is { } item)
        {
            Add(name, new LocalizedLabel { term = item.itemName });
            var button = Add(card, new UiButton { highlightedColor = focusColor });
            button.onClick.AddListener(() => Say(creature, picture));
        }
        else label.text = "?";
        return card;
    }

    /// <summary>Says the creature's name in the content language, with a little hop of its picture.</summary>
    public void Say(MonsterDefinition creature, GameObject? picture = null)
    {
        if (creature.Item?.SpokenName(LocalizationManager.CurrentContentLanguage) is { } clip) PlatformKit.PlayOnce(clip, Transform.Position);
        if (picture is null) return;
        Tween.KillTweensOf(picture.Transform, complete: true);
        picture.Transform.ScaleTo(1.15f, 0.12f).SetLoops(2, LoopType.Yoyo).SetTarget(picture.Transform);
    }

    private static T Add<T>(GameObject obj, T component) where T : Component => MenuKit.Add(obj, component);

    private static GameObject Child(GameObject parent, string name, Vector2 at, Vector2 size) => MenuKit.Child(parent, name, at, size);
}
