/*
 * Takes the parents' gate from wrong answers to the right sum, then checks that the opened corner
 * shows its chart and exports a file containing the confusion logged at the start.
 */
using System.Globalization;
using Borvi.Engine.Core;
using Borvi.Engine.UI;
using BorviGame.Tests.State;

namespace BorviGame.Tests.Menus;

public class ParentsCornerTests
{
    [Fact]
    public void TheCornerOpensOnlyForTheSumAndExportsTheChildsAnswers()
    {
        using var f = new StateFixture();
        var log = AnswerLog.For(f.Engine);
        log.Add(new AnswerRecord(new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc), "level_1", "LetterManager", "ב", "כ", false, 2f, 0));
        var canvas = new GameObject("Interface");
        canvas.AddComponent(new Canvas());
        var corner = (ParentsCorner)canvas.AddComponent(new ParentsCorner());
        f.Frames(2);
        var gate = corner.Gate!;

        // Empty text, zero and one more than the sum must each leave the gate shut and the export
        // control absent.
        foreach (var wrong in new[] { "", "0", (gate.Answer + 1).ToString(CultureInfo.InvariantCulture) })
        {
            corner.Answer(wrong);
            f.Frames();
            Assert.False(gate.Open);
            Assert.Null(canvas.Transform.Find("Corner/Export"));
        }
        corner.Answer(gate.Answer.ToString(CultureInfo.InvariantCulture));
        f.Frames(2);
        Assert.True(gate.Open);
        Assert.NotNull(canvas.Transform.Find("Corner/Time Chart"));

        corner.Export();
        Assert.StartsWith(ParentsCorner.DefaultFolder, corner.LastExport);
        // The logged answer asked for ב and got כ once, so the row carries that pair with a count
        // of 1.
        Assert.Contains("confused,,,,ב,כ,,,,,1,", File.ReadAllText(corner.LastExport!));
    }
}
