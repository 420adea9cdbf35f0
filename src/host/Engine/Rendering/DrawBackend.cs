using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using RectangleF = System.Drawing.RectangleF;

namespace Borvi.Engine.Rendering;

/// <summary>One camera's pass: where on the screen it draws and what it clears to.</summary>
public readonly record struct CameraPass(string CameraName, RectangleF PixelRect, Color? Clear);

/// <summary>
/// A sprite in screen pixels (y down). <see cref="Source"/> is the texture region, with a negative width or height
/// to flip. <see cref="Origin"/> is the rotation centre measured from the destination's top-left corner, and the
/// destination's top-left corner is <see cref="Position"/> minus the origin before rotation.
/// </summary>
public readonly record struct SpriteDraw(
    string ObjectName, Texture2D Texture, RectangleF Source, Vector2 Position, Vector2 Size, Vector2 Origin,
    float RotationDegrees, Color Tint, int SortingOrder);

/// <summary>
/// Text in screen pixels: <see cref="Position"/> is the anchor the alignment refers to, the block of lines
/// vertically centred on it. <see cref="Lines"/> hold styled runs already in drawing (left-to-right) order;
/// <see cref="Text"/> is the same joined by '\n'. <see cref="Spacing"/> is extra space between characters in
/// hundredths of the pixel size.
/// </summary>
public readonly record struct TextDraw(
    string ObjectName, string Text, IReadOnlyList<IReadOnlyList<TextRun>> Lines, Font Font, float PixelSize,
    Vector2 Position, TextAlignment Alignment, float RotationDegrees, Color Color, float Spacing, int SortingOrder);
