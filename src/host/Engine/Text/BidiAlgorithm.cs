namespace Borvi.Engine.Text;

/// <summary>
/// The Unicode Bidirectional Algorithm (UAX #9, as of Unicode 15) over a sequence of bidirectional classes:
/// paragraph level, explicit embeddings, overrides and isolates, weak and neutral types, paired brackets, implicit
/// levels, the line's trailing white space, and the visual order. The text counts as one line.
/// </summary>
internal static class BidiAlgorithm
{
    /// <summary>The level given to characters the algorithm removes (embedding controls, boundary neutrals).</summary>
    public const byte Removed = 0xFF;

    private const int MaxDepth = 125;
    private const int MaxBracketPairs = 63;

    /// <summary>
    /// Resolves the level of every character. <paramref name="brackets"/> gives, per character, 0 for none,
    /// otherwise the character's paired-bracket key (the same for an opening bracket and its closing one),
    /// positive for an opening and negative for a closing bracket. <paramref name="direction"/>: 0 left to right,
    /// 1 right to left, anything else from the first strong character. Paragraphs end after each separator (B);
    /// the answer is the first paragraph's level.
    /// </summary>
    public static byte Resolve(ReadOnlySpan<BidiClass> classes, ReadOnlySpan<int> brackets, int direction, Span<byte> levels)
    {
        byte first = direction == 1 ? (byte)1 : (byte)0;
        var start = 0;
        var paragraph = 0;
        while (start < classes.Length)
        {
            var end = start;
            while (end < classes.Length && classes[end] != BidiClass.B) end++;
            if (end < classes.Length) end++;
            var level = new Paragraph(classes[start..end], brackets.IsEmpty ? default : brackets[start..end], direction).Run(levels[start..end]);
            if (paragraph++ == 0) first = level;
            start = end;
        }
        return first;
    }

    /// <summary>
    /// The visual order: for each position from left to right, the index of the character shown there. Characters
    /// at <see cref="Removed"/> are left out; each paragraph is ordered on its own.
    /// </summary>
    public static int[] Reorder(ReadOnlySpan<BidiClass> classes, ReadOnlySpan<byte> levels)
    {
        var order = new List<int>(levels.Length);
        var start = 0;
        while (start < levels.Length)
        {
            var end = start;
            while (end < levels.Length && classes[end] != BidiClass.B) end++;
            if (end < levels.Length) end++;
            var from = order.Count;
            byte highest = 0, lowestOdd = byte.MaxValue;
            for (var i = start; i < end; i++)
            {
                var level = levels[i];
                if (level == Removed) continue;
                order.Add(i);
                if (level > highest) highest = level;
                if ((level & 1) == 1 && level < lowestOdd) lowestOdd = level;
            }
            // Rule L2: from the highest level down to the lowest odd one, reverse every run at that level or above.
            for (int level = highest; level >= lowestOdd && level > 0; level--)
            {
                var i = from;
                while (i < order.Count)
                {
                    if (levels[order[i]] < level) { i++; continue; }
                    var j = i;
                    while (j < order.Count && levels[order[j]] >= level) j++;
                    order.Reverse(i, j - i);
                    i = j;
                }
            }
            start = end;
        }
        return order.ToArray();
    }

    private static bool IsRemoved(BidiClass c) =>
        c is BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO or BidiClass.PDF or BidiClass.BN;

    private static bool IsIsolateInitiator(BidiClass c) => c is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI;

    private static bool IsNeutralOrIsolate(BidiClass c) =>
        c is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    /// <summary>L or R for the strong direction a resolved type gives the neutral rules (numbers count as R), else none.</summary>
    private static BidiClass? StrongDirection(BidiClass c) => c switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => null,
    };

    private static BidiClass DirectionOf(int level) => (level & 1) == 0 ? BidiClass.L : BidiClass.R;

    private ref struct Paragraph
    {
        private readonly ReadOnlySpan<BidiClass> initial;
        private readonly ReadOnlySpan<int> brackets;
        private readonly BidiClass[] types;
        private readonly int[] matchingPdi;
        private readonly bool[] isMatchedPdi;
        private readonly byte paragraphLevel;
        private byte[] levels = [];
        /// <summary>The levels after the explicit rules; a sequence's start and end types compare these, not resolved levels.</summary>
        private byte[] explicitLevels = [];

        public Paragraph(ReadOnlySpan<BidiClass> classes, ReadOnlySpan<int> brackets, int direction)
        {
            initial = classes;
            this.brackets = brackets;
            types = classes.ToArray();
            matchingPdi = new int[classes.Length];
            isMatchedPdi = new bool[classes.Length];
            MatchIsolates();
            paragraphLevel = direction is 0 or 1 ? (byte)direction : FirstStrong(0, classes.Length) == BidiClass.R ? (byte)1 : (byte)0;
        }

        /// <summary>Each isolate initiator's matching PDI (-1 for none), found with a stack of open isolates.</summary>
        private void MatchIsolates()
        {
            var open = new Stack<int>();
            for (var i = 0; i < initial.Length; i++)
            {
                matchingPdi[i] = -1;
                if (IsIsolateInitiator(initial[i])) open.Push(i);
                else if (initial[i] == BidiClass.PDI && open.Count > 0)
                {
                    matchingPdi[open.Pop()] = i;
                    isMatchedPdi[i] = true;
                }
            }
        }

        /// <summary>Rules P2 and P3 over [from, to): L or R for the first strong letter outside isolates, else none.</summary>
        private readonly BidiClass? FirstStrong(int from, int to)
        {
            for (var i = from; i < to; i++)
            {
                switch (initial[i])
                {
                    case BidiClass.L: return BidiClass.L;
                    case BidiClass.R or BidiClass.AL: return BidiClass.R;
                    case BidiClass.LRI or BidiClass.RLI or BidiClass.FSI:
                        if (matchingPdi[i] < 0) return null;
                        i = matchingPdi[i];
                        break;
                }
            }
            return null;
        }

        public byte Run(Span<byte> result)
        {
            levels = new byte[initial.Length];
            Explicit();
            explicitLevels = (byte[])levels.Clone();
            foreach (var sequence in IsolatingRunSequences()) ResolveSequence(sequence);
            TrailingWhiteSpace();
            for (var i = 0; i < levels.Length; i++) result[i] = IsRemoved(initial[i]) ? Removed : levels[i];
            return paragraphLevel;
        }

        /// <summary>Rules X1 to X8: the directional status stack.</summary>
        private void Explicit()
        {
            Span<byte> stackLevel = stackalloc byte[MaxDepth + 2];
            Span<byte> stackOverride = stackalloc byte[MaxDepth + 2]; // 0 none, 1 L, 2 R
            Span<bool> stackIsolate = stackalloc bool[MaxDepth + 2];
            var top = 0;
            stackLevel[0] = paragraphLevel;
            int overflowIsolates = 0, overflowEmbeddings = 0, validIsolates = 0;

            for (var i = 0; i < initial.Length; i++)
            {
                var c = initial[i];
                switch (c)
                {
                    case BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO:
                        {
                            levels[i] = stackLevel[top];
                            var rtl = c is BidiClass.RLE or BidiClass.RLO;
                            var next = rtl ? (stackLevel[top] + 1) | 1 : (stackLevel[top] + 2) & ~1;
                            if (next <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                            {
                                top++;
                                stackLevel[top] = (byte)next;
                                stackOverride[top] = c switch { BidiClass.LRO => 1, BidiClass.RLO => 2, _ => 0 };
                                stackIsolate[top] = false;
                            }
                            else if (overflowIsolates == 0)
                            {
                                overflowEmbeddings++;
                            }
                            break;
                        }
                    case BidiClass.RLI or BidiClass.LRI or BidiClass.FSI:
                        {
                            levels[i] = stackLevel[top];
                            ApplyOverride(i, stackOverride[top]);
                            var rtl = c == BidiClass.RLI
                                || (c == BidiClass.FSI && FirstStrong(i + 1, matchingPdi[i] < 0 ? initial.Length : matchingPdi[i]) == BidiClass.R);
                            var next = rtl ? (stackLevel[top] + 1) | 1 : (stackLevel[top] + 2) & ~1;
                            if (next <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                            {
                                validIsolates++;
                                top++;
                                stackLevel[top] = (byte)next;
                                stackOverride[top] = 0;
                                stackIsolate[top] = true;
                            }
                            else
                            {
                                overflowIsolates++;
                            }
                            break;
                        }
                    case BidiClass.PDI:
                        if (overflowIsolates > 0)
                        {
                            overflowIsolates--;
                        }
                        else if (validIsolates > 0)
                        {
                            overflowEmbeddings = 0;
                            while (!stackIsolate[top]) top--;
                            top--;
                            validIsolates--;
                        }
                        levels[i] = stackLevel[top];
                        ApplyOverride(i, stackOverride[top]);
                        break;
                    case BidiClass.PDF:
                        if (overflowIsolates > 0) { }
                        else if (overflowEmbeddings > 0) overflowEmbeddings--;
                        else if (!stackIsolate[top] && top > 0) top--;
                        levels[i] = stackLevel[top];
                        break;
                    case BidiClass.B:
                        levels[i] = paragraphLevel;
                        break;
                    case BidiClass.BN:
                        levels[i] = stackLevel[top];
                        break;
                    default:
                        levels[i] = stackLevel[top];
                        ApplyOverride(i, stackOverride[top]);
                        break;
                }
            }
        }

        private readonly void ApplyOverride(int i, byte direction)
        {
            if (direction == 1) types[i] = BidiClass.L;
            else if (direction == 2) types[i] = BidiClass.R;
        }

        /// <summary>
        /// Rule X10: level runs of the characters that remain after X9, joined across each isolate into the run
        /// that resumes at its matching PDI.
        /// </summary>
        private readonly List<int[]> IsolatingRunSequences()
        {
            var kept = new List<int>(initial.Length);
            for (var i = 0; i < initial.Length; i++)
                if (!IsRemoved(initial[i])) kept.Add(i);

            // Level runs as [start, end) ranges over kept; runAt maps a character starting a run to the run.
            var runs = new List<(int Start, int End)>();
            var runAt = new Dictionary<int, int>();
            for (var k = 0; k < kept.Count;)
            {
                var e = k + 1;
                while (e < kept.Count && levels[kept[e]] == levels[kept[k]]) e++;
                runAt[kept[k]] = runs.Count;
                runs.Add((k, e));
                k = e;
            }

            var sequences = new List<int[]>();
            var chars = new List<int>();
            foreach (var run in runs)
            {
                if (isMatchedPdi[kept[run.Start]]) continue; // continues the sequence of its isolate initiator
                chars.Clear();
                var current = run;
                while (true)
                {
                    for (var k = current.Start; k < current.End; k++) chars.Add(kept[k]);
                    var last = kept[current.End - 1];
                    if (!IsIsolateInitiator(initial[last]) || matchingPdi[last] < 0 || !runAt.TryGetValue(matchingPdi[last], out var resumed)) break;
                    current = runs[resumed];
                }
                sequences.Add(chars.ToArray());
            }
            return sequences;
        }

        private readonly int KeptBefore(int i)
        {
            for (var j = i - 1; j >= 0; j--)
                if (!IsRemoved(initial[j])) return j;
            return -1;
        }

        private readonly int KeptAfter(int i)
        {
            for (var j = i + 1; j < initial.Length; j++)
                if (!IsRemoved(initial[j])) return j;
            return -1;
        }

        private readonly void ResolveSequence(int[] s)
        {
            var level = levels[s[0]];
            var before = KeptBefore(s[0]);
            var sos = DirectionOf(Math.Max(level, before < 0 ? paragraphLevel : explicitLevels[before]));
            var last = s[^1];
            var after = IsIsolateInitiator(initial[last]) ? -1 : KeptAfter(last);
            var eos = DirectionOf(Math.Max(level, after < 0 ? paragraphLevel : explicitLevels[after]));
            var embedding = DirectionOf(level);
            var n = s.Length;

            // W1: marks take the type of what they follow; after an isolate initiator or PDI they are neutral.
            for (var k = 0; k < n; k++)
            {
                if (types[s[k]] != BidiClass.NSM) continue;
                if (k == 0) types[s[k]] = sos;
                else
                {
                    var previous = types[s[k - 1]];
                    types[s[k]] = IsIsolateInitiator(previous) || previous == BidiClass.PDI ? BidiClass.ON : previous;
                }
            }

            // W2, W3: European digits after an Arabic letter are Arabic digits; Arabic letters become R.
            var lastStrong = sos;
            for (var k = 0; k < n; k++)
            {
                var t = types[s[k]];
                if (t is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = t;
                if (t == BidiClass.EN && lastStrong == BidiClass.AL) types[s[k]] = BidiClass.AN;
            }
            for (var k = 0; k < n; k++)
                if (types[s[k]] == BidiClass.AL) types[s[k]] = BidiClass.R;

            // W4: a single separator between two numbers of the kind it separates joins them.
            for (var k = 1; k < n - 1; k++)
            {
                var t = types[s[k]];
                var prev = types[s[k - 1]];
                var next = types[s[k + 1]];
                if (t == BidiClass.ES && prev == BidiClass.EN && next == BidiClass.EN) types[s[k]] = BidiClass.EN;
                else if (t == BidiClass.CS && prev == next && prev is BidiClass.EN or BidiClass.AN) types[s[k]] = prev;
            }

            // W5: terminators beside a European number become part of it.
            for (var k = 0; k < n; k++)
            {
                if (types[s[k]] != BidiClass.ET) continue;
                var e = k;
                while (e < n && types[s[e]] == BidiClass.ET) e++;
                var joins = (k > 0 && types[s[k - 1]] == BidiClass.EN) || (e < n && types[s[e]] == BidiClass.EN);
                if (joins)
                    for (var j = k; j < e; j++) types[s[j]] = BidiClass.EN;
                k = e - 1;
            }

            // W6: remaining separators and terminators are neutral.
            for (var k = 0; k < n; k++)
                if (types[s[k]] is BidiClass.ES or BidiClass.ET or BidiClass.CS) types[s[k]] = BidiClass.ON;

            // W7: European numbers in left-to-right context are L.
            lastStrong = sos;
            for (var k = 0; k < n; k++)
            {
                var t = types[s[k]];
                if (t is BidiClass.L or BidiClass.R) lastStrong = t;
                else if (t == BidiClass.EN && lastStrong == BidiClass.L) types[s[k]] = BidiClass.L;
            }

            PairedBrackets(s, sos, embedding);

            // N1, N2: runs of neutrals take the direction around them when both sides agree, else the embedding's.
            for (var k = 0; k < n; k++)
            {
                if (!IsNeutralOrIsolate(types[s[k]])) continue;
                var e = k;
                while (e < n && IsNeutralOrIsolate(types[s[e]])) e++;
                var leading = k == 0 ? sos : StrongDirection(types[s[k - 1]]) ?? embedding;
                var trailing = e == n ? eos : StrongDirection(types[s[e]]) ?? embedding;
                var resolved = leading == trailing ? leading : embedding;
                for (var j = k; j < e; j++) types[s[j]] = resolved;
                k = e - 1;
            }

            // I1, I2: implicit levels.
            for (var k = 0; k < n; k++)
            {
                var i = s[k];
                var t = types[i];
                if ((levels[i] & 1) == 0)
                {
                    if (t == BidiClass.R) levels[i] += 1;
                    else if (t is BidiClass.AN or BidiClass.EN) levels[i] += 2;
                }
                else if (t is BidiClass.L or BidiClass.EN or BidiClass.AN)
                {
                    levels[i] += 1;
                }
            }
        }

        /// <summary>Rule N0 with BD16: bracket pairs take the direction of what they enclose, or of their context.</summary>
        private readonly void PairedBrackets(int[] s, BidiClass sos, BidiClass embedding)
        {
            if (brackets.IsEmpty) return;
            var pairs = new List<(int Open, int Close)>();
            var open = new List<(int Key, int At)>();
            for (var k = 0; k < s.Length; k++)
            {
                var key = brackets[s[k]];
                if (key == 0 || types[s[k]] != BidiClass.ON) continue;
                if (key > 0)
                {
                    if (open.Count == MaxBracketPairs) break; // BD16: stop looking for pairs in this sequence
                    open.Add((key, k));
                    continue;
                }
                for (var j = open.Count - 1; j >= 0; j--)
                {
                    if (open[j].Key != -key) continue;
                    pairs.Add((open[j].At, k));
                    open.RemoveRange(j, open.Count - j);
                    break;
                }
            }
            if (pairs.Count == 0) return;
            pairs.Sort((a, b) => a.Open.CompareTo(b.Open));

            var opposite = embedding == BidiClass.L ? BidiClass.R : BidiClass.L;
            foreach (var (o, c) in pairs)
            {
                bool matching = false, other = false;
                for (var k = o + 1; k < c && !matching; k++)
                {
                    var d = StrongDirection(types[s[k]]);
                    if (d == embedding) matching = true;
                    else if (d is not null) other = true;
                }
                BidiClass resolved;
                if (matching) resolved = embedding;
                else if (other)
                {
                    var context = sos;
                    for (var k = o - 1; k >= 0; k--)
                        if (StrongDirection(types[s[k]]) is { } d) { context = d; break; }
                    resolved = context == opposite ? opposite : embedding;
                }
                else continue;

                types[s[o]] = resolved;
                types[s[c]] = resolved;
                // Marks that followed a bracket before W1 follow its new direction too.
                for (var k = o + 1; k < s.Length && initial[s[k]] == BidiClass.NSM; k++) types[s[k]] = resolved;
                for (var k = c + 1; k < s.Length && initial[s[k]] == BidiClass.NSM; k++) types[s[k]] = resolved;
            }
        }

        /// <summary>
        /// Rule L1: separators, and white space and isolate controls before a separator or at the end of the line,
        /// go back to the paragraph level. Removed characters do not interrupt such a stretch.
        /// </summary>
        private readonly void TrailingWhiteSpace()
        {
            var stretch = true; // at the end of the line
            for (var i = initial.Length - 1; i >= 0; i--)
            {
                var c = initial[i];
                if (c is BidiClass.S or BidiClass.B)
                {
                    levels[i] = paragraphLevel;
                    stretch = true;
                }
                else if (c is BidiClass.WS || IsIsolateInitiator(c) || c == BidiClass.PDI || IsRemoved(c))
                {
                    if (stretch) levels[i] = paragraphLevel;
                }
                else
                {
                    stretch = false;
                }
            }
        }
    }
}
