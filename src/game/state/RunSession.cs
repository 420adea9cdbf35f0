using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// The session identifier of a run that has no <see cref="GlobalGameData"/> (a level opened on its own), made the
/// same way when first asked for, so its analytics events still belong to one session.
/// </summary>
public sealed class RunSession
{
    private RunSession(string id) => Id = id;

    public string Id { get; }

    /// <summary>The settings' session identifier, or this run's own when no settings object exists.</summary>
    public static string Current(GameEngine engine) =>
        GlobalGameData.Instance?.SessionId
        ?? engine.Services.GetOrCreate(static e => new RunSession(GlobalGameData.MakeSessionId(e.DeviceId, DateTime.UtcNow))).Id;
}
