using Borvi.Engine.Diagnostics;
using Borvi.Engine.Files;
using Borvi.Engine.Localization;
using Borvi.Engine.Messaging;
using Borvi.Engine.SceneFiles;
using Borvi.Engine.Scenes;
using Borvi.Engine.Timing;
using Borvi.Engine.Tweens;

namespace Borvi.Engine.Core;

/// <summary>Settings an engine instance is made with.</summary>
public sealed record EngineOptions
{
    /// <summary>Seed of the shared random generator; none picks one from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>Fixed physics step in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 50f;
    /// <summary>Frame duration a headless run steps with.</summary>
    public float HeadlessDeltaTime { get; init; } = 1f / 60f;
    /// <summary>Whether diagnostic log lines are written (authoring builds).</summary>
    public bool Diagnostics { get; init; }
    /// <summary>The persistent data folder; none resolves the default.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Folder holding scene files and other authored content.</summary>
    public string? ContentDirectory { get; init; }
}
