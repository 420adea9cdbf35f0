using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.UI;

/// <summary>A picture in the interface; without a sprite it is a plain rectangle of its colour.</summary>
public class UiImage : Component, ISpriteHolder
{
    public Sprite? sprite;
    /// <summary>Content path of the picture, loaded when created when no sprite is set.</summary>
    public string spritePath = "";
    public Color color = Color.White;
    /// <summary>Fit the picture inside the rectangle keeping its proportions.</summary>
    public bool preserveAspect;
    public bool flipX;
    /// <summary>Whether the pointer can hit this picture (and what is under it cannot).</summary>
    public bool raycastTarget = true;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Color Color { get => color; set => color = value; }
    public float Alpha { get => color.A; set => color = color.WithAlpha(value); }

    protected override void OnCreated()
    {
        if (sprite is null && spritePath.Length > 0)
        {
            try { sprite = ContentFiles.Sprite(spritePath); }
            catch (Exception ex) when (ex is AssetLoadException or ArgumentException)
            {
                GameEngine.Current.Log.Error($"Image on '{Name}': {ex.Message}");
            }
        }
    }
}
