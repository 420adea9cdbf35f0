using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using RectangleF = System.Drawing.RectangleF;

namespace Borvi.Engine.Rendering;

/// <summary>Where a frame is drawn: a window, or a recorder when headless.</summary>
public interface IDrawBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    void BeginFrame();
    void BeginCamera(in CameraPass pass);
    void DrawSprite(in SpriteDraw sprite);
    void DrawText(in TextDraw text);
    void EndCamera();
    void EndFrame();
}
