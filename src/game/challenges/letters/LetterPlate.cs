using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;

namespace BorviGame;

/// <summary>
/// The disc or sign behind an NPC's letter: shown exactly while the letter (text or picture) is. Each plate and
/// its letter draw as one layer of their own, so where two plates meet, the text of the one behind never shows
/// over the one in front.
/// </summary>
public class LetterPlate : Component
{
    /// <summary>Sorting orders kept for one plate: the plate, its picture, its text.</summary>
    public const int OrdersPerPlate = 4;

    public LetterInstance? letter;

    private SpriteRenderer? _plate;

    protected override void OnCreated()
    {
        _plate = GetComponent<SpriteRenderer>();
        letter ??= GetComponentInParent<LetterInstance>();
    }

    protected override void OnStart()
    {
        // A band of orders per plate, by its place among the scene's plates.
        var plates = GameObject.FindComponents<LetterPlate>().Where(p => p.GameObject.Scene == GameObject.Scene).ToList();
        var band = OrdersPerPlate * (1 + Math.Max(0, plates.IndexOf(this)));
        if (_plate is not null) _plate.sortingOrder = band;
        if (letter?.letterSpriteRenderer is { } picture) picture.sortingOrder = band + 1;
        if (letter?.letterText is { } text) text.sortingOrder = band + 2;
        if ((letter as WordNpc)?.textMesh is TextLabel words) words.sortingOrder = band + 2;
    }

    protected override void OnLateUpdate()
    {
        if (_plate is null || letter is null) return;
        _plate.Enabled = letter.letterText is { Enabled: true, Text.Length: > 0 }
            || letter.letterSpriteRenderer is { Enabled: true, sprite: not null }
            || (letter as WordInstanceText)?.textMesh is { Enabled: true, Text.Length: > 0 };
    }
}
