using Borvi.Engine.Core;

namespace Borvi.Engine.Tests.Core;

/// <summary>What test components record, kept by the engine they run in, so no test sees another's calls.</summary>
internal sealed class CallLog : List<string>
{
    public static CallLog Of(GameEngine engine) => engine.Services.GetOrCreate<CallLog>();

    public static void Record(string call) => Of(GameEngine.Current).Add(call);
}
