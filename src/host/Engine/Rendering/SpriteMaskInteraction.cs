using Borvi.Engine.Core;

namespace Borvi.Engine.Rendering;

/// <summary>How a sprite renderer relates to the sprite masks above it.</summary>
public enum SpriteMaskInteraction
{
    None,
    /// <summary>Only the part inside the nearest mask on the object or a parent is drawn.</summary>
    VisibleInsideMask,
    /// <summary>Hidden where the nearest mask covers it (drawn whole when it overlaps only partly).</summary>
    VisibleOutsideMask,
}
