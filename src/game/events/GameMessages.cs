using System.Reflection;

namespace BorviGame;

/// <summary>The names of the messages the game's code sends, which scene bindings may wait for.</summary>
public static class GameMessages
{
    /// <summary>
    /// Every signal of <see cref="MessageDispatcherEvents"/> and every message record's <c>MessageName</c>: the
    /// game names each message it sends in one of these two ways.
    /// </summary>
    public static IReadOnlySet<string> Names { get; } = Collect();

    private static HashSet<string> Collect()
    {
        const BindingFlags Statics = BindingFlags.Public | BindingFlags.Static;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var group in typeof(MessageDispatcherEvents).GetNestedTypes())
            foreach (var f in group.GetFields(Statics).Where(f => f.FieldType == typeof(string)))
                names.Add((string)f.GetValue(null)!);
        foreach (var type in typeof(GameMessages).Assembly.GetTypes())
            if (type.GetField("MessageName", Statics) is { FieldType: var t } f && t == typeof(string))
                names.Add((string)f.GetValue(null)!);
        return names;
    }
}
