using System.Globalization;
using Borvi.Engine.Text;
using Xunit.Abstractions;

namespace Borvi.Engine.Tests.Text;

/// <summary>
/// Checks the line layout against the Unicode conformance data, restricted to lines the game can show:
/// every character is printable ASCII, Latin-1 (U+00A0-U+00FF), Cyrillic (U+0400-U+04FF), the Hebrew block
/// (U+0590-U+05FF, points and punctuation included), general punctuation U+2010-U+2027, or the shekel
/// and euro signs. Lines with controls, tabs or other scripts are left out.
/// </summary>
public class BidiConformanceTests(ITestOutputHelper output)
{
    private const string DataFile = "/usr/share/unicode/BidiCharacterTest.txt";
    private const double PassFloor = 0.99;

    internal static bool IsShowable(int cp) =>
        cp is >= 0x20 and <= 0x7E or >= 0xA0 and <= 0xFF or >= 0x400 and <= 0x4FF or >= 0x590 and <= 0x5FF
            or >= 0x2010 and <= 0x2027 or 0x20AA or 0x20AC;

    [Fact]
    public void LayoutAgreesWithTheConformanceDataForShowableLines()
    {
        if (!File.Exists(DataFile))
        {
            output.WriteLine($"{DataFile} is missing (package unicode-data); conformance not checked.");
            return;
        }

        int total = 0, passed = 0;
        var failures = new List<string>();
        foreach (var raw in File.ReadLines(DataFile))
        {
            if (raw.Length == 0 || raw[0] == '#') continue;
            var f = raw.Split(';');
            if (f.Length < 5) continue;
            var cps = f[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => int.Parse(h, NumberStyles.HexNumber)).ToArray();
            if (!cps.All(IsShowable)) continue;
            total++;

            var text = string.Concat(cps.Select(char.ConvertFromUtf32));
            var direction = (TextDirection)int.Parse(f[1], CultureInfo.InvariantCulture);
            var line = Bidi.Layout(text, direction);
            var levels = string.Join(' ', line.Levels.Select(l => l.ToString(CultureInfo.InvariantCulture)));
            var order = string.Join(' ', line.VisualToLogical);
            var ok = line.ParagraphLevel.ToString(CultureInfo.InvariantCulture) == f[2] && levels == f[3].Trim() && order == f[4].Trim();
            if (ok) passed++;
            else if (failures.Count < 5) failures.Add($"{f[0]} dir {f[1]}: levels {levels} order {order}, expected {f[3]} / {f[4]}");
        }

        var rate = total == 0 ? 0 : (double)passed / total;
        output.WriteLine($"bidi conformance: {passed}/{total} showable lines pass ({rate:P2}); ICU loaded: {Bidi.IsIcuAvailable}");
        foreach (var line in failures) output.WriteLine(line);
        Assert.True(total > 1000, $"only {total} showable lines found");
        Assert.True(rate >= PassFloor, $"pass rate {rate:P2} is below {PassFloor:P0}");
    }
}
