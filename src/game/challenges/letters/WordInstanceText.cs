/*
 * Writes the single unit's text on the word label, using letterText as the label when no textMesh
 * was assigned.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>A word NPC carrying one unit whose text is a word.</summary>
public class WordInstanceText : WordNpc
{
    protected override void OnCreatedHook()
    {
        base.OnCreatedHook();
        textMesh ??= letterText;
    }

    public override void updateSprite()
    {
        var text = trainingSetUnit?.text ?? string.Empty;
        // The text is converted only when the content language and the text itself are both
        // right-to-left; a missing unit gives an empty label.
        if (LocalizationManager.IsRtlContent && LocalizationManager.DetectRTL(text)) text = LocalizationManager.TryApplyRTL(text);
        if (textMesh is not null)
        {
            textMesh.Enabled = true;
            textMesh.Text = text;
        }
    }
}
