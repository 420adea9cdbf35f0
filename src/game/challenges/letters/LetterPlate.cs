using Borvi.Engine.Core;
using Borvi.Engine.Rendering;

namespace BorviGame;

/// <summary>The disc or sign behind an NPC's letter: shown exactly while the letter (text or picture) is.</summary>
public class LetterPlate : Component
{
    public LetterInstance? letter;

    private SpriteRenderer? _plate;

    protected override void OnCreated()
    {
        _plate = GetComponent<SpriteRenderer>();
        letter ??= GetComponentInParent<LetterInstance>();
    }

    protected override void OnLateUpdate()
    {
        if (_plate is null || letter is null) return;
        _plate.Enabled = letter.letterText is { Enabled: true, Text.Length: > 0 }
            || letter.letterSpriteRenderer is { Enabled: true, sprite: not null }
            || (letter as WordInstanceText)?.textMesh is { Enabled: true, Text.Length: > 0 };
    }
}
