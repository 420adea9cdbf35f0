using System.Numerics;
using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Localization;
using Borvi.Engine.Text;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// Builds the picture buttons of the screens whose buttons come from data (children, levels): a coloured card
/// with a picture, a caption for the parent under it and a spoken cue.
/// </summary>
public static class MenuKit
{
    public const string IconFolder = "menus/icons/";
    public static readonly Color Ink = new(0.11f, 0.21f, 0.34f);
    public static readonly Color Card = new(1f, 1f, 1f, 0.9f);

    /// <summary>Caption size in interface units: 720 units drawn at 576 px in the smallest window keep it above 28 px.</summary>
    public const float CaptionSize = 36f;

    public static T Add<T>(GameObject obj, T component) where T : Component => (T)obj.AddComponent(component);

    public static GameObject Child(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform);
        Add(obj, new UiRect { anchoredPosition = at, sizeDelta = size });
        return obj;
    }

    public static Sprite? Icon(string name)
    {
        try { return AssetLoader.LoadSprite(ContentFiles.Resolve(IconFolder + name + ".png")); }
        catch (AssetLoadException) { return null; }
    }

    /// <summary>
    /// A card button: <paramref name="icon"/> above, a caption of <paramref name="term"/> (or of the plain
    /// <paramref name="text"/>) below, and <paramref name="cue"/> said when it takes the focus.
    /// </summary>
    public static UiButton PictureButton(GameObject parent, string name, Vector2 at, Vector2 size, string icon, string? term, string? text, string cue, Color? color = null, string fallbackCue = "")
    {
        var card = Child(parent, name, at, size);
        Add(card, new UiImage { color = color ?? Card });
        var button = Add(card, new UiButton { normalColor = Color.White, highlightedColor = new Color(1f, 0.93f, 0.6f), pressedColor = new Color(0.8f, 0.8f, 0.8f) });
        text = text is null ? null : Wrap(text, size.X - 8f);
        var lines = text?.Count(c => c == '\n') + 1 ?? 1;
        var captionHeight = CaptionSize * 1.2f * lines + 4f;
        var pictureSide = MathF.Min(size.X, size.Y - captionHeight) * 0.8f;
        var picture = Child(card, "Picture", new Vector2(0, captionHeight / 2f), new Vector2(pictureSide, pictureSide));
        Add(picture, new UiImage { sprite = Icon(icon), preserveAspect = true, raycastTarget = false });
        var caption = Child(card, "Caption", new Vector2(0, -size.Y / 2f + captionHeight / 2f + 4f), new Vector2(size.X - 8f, captionHeight));
        Add(caption, new UiLabel { fontSize = CaptionSize, color = Ink, alignment = TextAlignment.Center, text = text ?? "" });
        if (term is { Length: > 0 }) Add(caption, new LocalizedLabel { term = term });
        if (cue.Length > 0) Add(card, new SpokenCue { cue = cue, fallbackCue = fallbackCue });
        return button;
    }

    /// <summary>
    /// A caption from data (a level's title) too long for its card goes onto two lines at the space nearest its
    /// middle; the width is estimated from the caption size, as the engine does not measure text.
    /// </summary>
    public static string Wrap(string text, float width)
    {
        if (text.Length * CaptionSize * 0.52f <= width || text.Contains('\n')) return text;
        var middle = text.Length / 2;
        var best = -1;
        for (var i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - middle) < Math.Abs(best - middle))) best = i;
        return best < 0 ? text : text[..best] + "\n" + text[(best + 1)..];
    }
}
