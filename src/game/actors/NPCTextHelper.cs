using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;

namespace BorviGame;

/// <summary>Draws an NPC's text with the player (its sorting layer), so the words never hide behind the scenery.</summary>
public class NPCTextHelper : Component
{
    public const string SortingLayer = "Player";

    protected override void OnStart()
    {
        if (GetComponent<MeshRenderer>() is { } mesh) mesh.sortingLayer = SortingLayer;
        if (GetComponent<WorldLabel>() is { } label) label.sortingLayer = SortingLayer;
    }
}
