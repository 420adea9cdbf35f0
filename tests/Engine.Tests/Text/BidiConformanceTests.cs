/*
 * Reads the two data files, runs their cases through the bidi code on several threads and collects
 * the disagreements in a shared queue, which Report prints and turns into one assertion. Expected
 * and actual values are brought to the same text or array form before they are compared. Where a
 * data file is not installed, its test writes a note and passes.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Borvi.Engine.Text;
using Xunit.Abstractions;

namespace Borvi.Engine.Tests.Text;

/// <summary>
/// The line layout against the whole of the Unicode conformance data (Debian's unicode-data package):
/// BidiCharacterTest.txt through the public layout on real text, BidiTest.txt through the algorithm on its
/// sequences of classes. Levels and visual order must agree on every line, with the removed controls ("x")
/// left out of the order. The files are checked in parallel, a block of lines per task.
/// </summary>
public class BidiConformanceTests(ITestOutputHelper output)
{
    private const string CharacterFile = "/usr/share/unicode/BidiCharacterTest.txt";
    private const string ClassFile = "/usr/share/unicode/BidiTest.txt";

    [Fact]
    public void LayoutAgreesWithEveryLineOfBidiCharacterTest()
    {
        if (Missing(CharacterFile)) return;
        var clock = Stopwatch.StartNew();
        var lines = File.ReadAllLines(CharacterFile).Where(l => l.Length > 0 && l[0] != '#').ToArray();
        var failures = new ConcurrentQueue<string>();
        // Item2 is exclusive, so neighbouring ranges do not overlap. Failures may come from
        // several threads at once, hence the concurrent queue, and their order can differ between
        // runs.
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(0, lines.Length, 2000), range =>
        {
            for (var n = range.Item1; n < range.Item2; n++)
                if (CheckCharacterLine(lines[n]) is { } failure) failures.Enqueue(failure);
        });

        Report("BidiCharacterTest.txt", lines.Length, failures, clock.Elapsed);
    }

    [Fact]
    public void AlgorithmAgreesWithEveryCaseOfBidiTest()
    {
        if (Missing(ClassFile)) return;
        var clock = Stopwatch.StartNew();
        // Each block: the expected levels and order, then its data lines (classes; bit set of paragraph directions).
        var blocks = new List<(string Levels, string Order, List<string> Data)>();
        // The latest header values, which hold until the next header replaces them.
        string levels = "", order = "";
        foreach (var raw in File.ReadLines(ClassFile))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith("@Levels:", StringComparison.Ordinal)) { levels = Normalize(line[8..]); continue; }
            if (line.StartsWith("@Reorder:", StringComparison.Ordinal)) { order = Normalize(line[9..]); blocks.Add((levels, order, [])); continue; }
            if (line[0] == '@') continue;
            blocks[^1].Data.Add(line);
        }

        // The file's class names are looked up as enum member names, case included; an unknown one
        // throws and fails the test.
        var names = Enum.GetValues<BidiClass>().ToDictionary(c => c.ToString(), StringComparer.Ordinal);
        var cases = 0;
        var failures = new ConcurrentQueue<string>();
        // Each worker counts in a local number, and the last delegate adds it to the total, so the
        // threads meet on the shared counter only once per worker.
        Parallel.ForEach(blocks, () => 0, (block, _, counted) =>
        {
            var expectedLevels = block.Levels.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l == "x" ? Bidi.RemovedLevel : byte.Parse(l, CultureInfo.InvariantCulture)).ToArray();
            // Empty when the block expects no visible character; the result must then be empty
            // too.
            var expectedOrder = block.Order.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
            foreach (var data in block.Data)
            {
                var fields = data.Split(';');
                var classes = fields[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => names[n]).ToArray();
                var directions = int.Parse(fields[1], CultureInfo.InvariantCulture);
                var resolved = new byte[classes.Length];
                // Bit 1: from the first strong character, bit 2: left to right, bit 4: right to left.
                foreach (var (bit, direction) in new[] { (1, 2), (2, 0), (4, 1) })
                {
                    // A field of 3 has bits 1 and 2 set, so the line runs with directions 2 and 0
                    // and counts as two cases.
                    if ((directions & bit) == 0) continue;
                    counted++;
                    BidiAlgorithm.Resolve(classes, default, direction, resolved);
                    var order = BidiAlgorithm.Reorder(classes, resolved);
                    if (!resolved.AsSpan().SequenceEqual(expectedLevels) || !order.AsSpan().SequenceEqual(expectedOrder))
                        failures.Enqueue($"{fields[0]} (direction {direction}): levels {LevelsText(resolved)} order {string.Join(' ', order)}, expected {block.Levels} / {block.Order}");
                }
            }
            return counted;
        }, counted => Interlocked.Add(ref cases, counted));

        // A file that was cut short or not understood would yield few cases and no failures, so
        // the count is checked as well.
        Assert.True(cases > 700_000, $"only {cases} cases read");
        Report("BidiTest.txt", cases, failures, clock.Elapsed);
    }

    private bool Missing(string file)
    {
        if (File.Exists(file)) return false;
        output.WriteLine($"{file} is missing (package unicode-data); conformance not checked.");
        return true;
    }

    private void Report(string file, int total, ConcurrentQueue<string> failures, TimeSpan took)
    {
        var passed = total - failures.Count;
        output.WriteLine($"{file}: {passed:N0} of {total:N0} pass ({100.0 * passed / total:0.###} %) in {took.TotalSeconds:0.0} s");
        // Written before the assertion so that the samples appear in the output even when the test
        // fails.
        foreach (var failure in failures.Take(10)) output.WriteLine(failure);
        Assert.True(failures.IsEmpty, $"{failures.Count} of {total} lines of {file} disagree; first: {failures.FirstOrDefault()}");
    }

    /// <summary>Null when the line agrees, else what differs.</summary>
    private static string? CheckCharacterLine(string raw)
    {
        var f = raw.Split(';');
        // Code points are hexadecimal in the file, unlike the decimal directions and levels.
        var cps = f[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => int.Parse(h, NumberStyles.HexNumber)).ToArray();
        var text = string.Concat(cps.Select(char.ConvertFromUtf32));
        var line = Bidi.Layout(text, (TextDirection)int.Parse(f[1], CultureInfo.InvariantCulture));

        // Back from UTF-16 units to the file's code points.
        var cpOfUnit = new int[text.Length];
        var perCodePoint = new byte[cps.Length];
        for (int unit = 0, k = 0; k < cps.Length; k++)
        {
            // Both halves of a surrogate pair belong to one code point, so the level of the first
            // unit stands for it.
            perCodePoint[k] = line.Levels[unit];
            cpOfUnit[unit] = k;
            // For U+10900 followed by U+05D0, the first takes units 0 and 1 and the second unit 2,
            // so cpOfUnit[0] is 0 and cpOfUnit[2] is 1. Unit 1 is left unset.
            unit += cps[k] > 0xFFFF ? 2 : 1;
        }
        var levels = LevelsText(perCodePoint);
        // Dropping the low surrogates counts each pair once and skips the units that have no entry
        // in cpOfUnit.
        var order = string.Join(' ', line.VisualToLogical.Where(u => !char.IsLowSurrogate(text[u])).Select(u => cpOfUnit[u]));
        var ok = line.ParagraphLevel.ToString(CultureInfo.InvariantCulture) == f[2] && levels == Normalize(f[3]) && order == Normalize(f[4]);
        return ok ? null : $"{f[0]} dir {f[1]}: paragraph {line.ParagraphLevel} levels {levels} order {order}, expected {f[2]} / {f[3]} / {f[4]}";
    }

    /// <summary>
    /// Writes levels the way the file does, so that they can be compared as text.
    /// </summary>
    private static string LevelsText(byte[] levels) =>
        string.Join(' ', levels.Select(l => l == Bidi.RemovedLevel ? "x" : l.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Squeezes runs of spaces and tabs to one space and trims the ends, so spacing in the file
    /// cannot cause a mismatch.
    /// </summary>
    private static string Normalize(string s) => string.Join(' ', s.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries));
}
