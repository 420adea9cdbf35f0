using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Desktop.Tests;

/// <summary>A test that needs a virtual display; skipped where xvfb-run is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "xvfb-run"))))
            Skip = "xvfb-run is not installed";
    }
}
