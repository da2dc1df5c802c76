namespace TanukiIsland.Engine.UI;

/// <summary>
/// Where a line of Japanese (or mixed Latin) text may break, and how well. The rules are the ones a
/// Japanese typesetter uses, kept small:
/// <list type="bullet">
/// <item>no line starts with a closing bracket, a small kana, the prolonged sound mark, an iteration mark
/// or 。、！？… and the like; no line ends with an opening bracket (these are never broken, a break
/// moves the neighbour along instead);</item>
/// <item>a number with its separators, its sign and a unit after it ("69,989,807", "あと1種", "+10%")
/// stays whole, and so does a run of katakana, of kanji or of Latin letters when it fits on a line;</item>
/// <item>breaks between phrases are preferred: after spaces and punctuation best, then where a run of
/// hiragana (okurigana, particles) ends and a new word begins, then between hiragana.</item>
/// </list>
/// The text's own line breaks are kept.
/// </summary>
public static class LineBreaker
{
    /// <summary>How good a break before a character is. <see cref="Never"/> breaks are not taken at all.</summary>
    public enum Quality : byte { Never = 0, InsideWord = 1, InsideKana = 2, AfterNo = 3, Phrase = 4, AfterPunctuation = 5 }

    private enum Cls : byte { Other, Hiragana, Katakana, Kanji, Latin, Digit, Space, Open, Close, NoStart, Unit }

    /// <summary>Characters no line may start with.</summary>
    public const string NoLineStart =
        ")]}）］｝〕〉》」』】〙〗〟’”｠»" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        "ー〜～ゝゞヽヾ々〻‐゠–" +
        "、。，．,.・：；:;！？!?‼⁇⁈⁉…‥%％‰℃";

    /// <summary>Characters no line may end with.</summary>
    public const string NoLineEnd = "([{（［｛〔〈《「『【〘〖〝‘“｟«¥￥$＄#＃";

    /// <summary>Characters that, put straight after a number, are its unit and stay with it.</summary>
    private const string Units = "%％円個種秒分時倍枚匹回人日年月件位級点本杯G万億兆KMBkmb";

    private const string Punctuation = "、。，．,.！？!?…‥：；:;";

    private static Cls Classify(char c)
    {
        if (c == ' ' || c == '\u3000' || c == '\t') return Cls.Space;
        if (NoLineEnd.Contains(c)) return Cls.Open;
        if (c >= '0' && c <= '9' || c >= '０' && c <= '９') return Cls.Digit;
        if (")]}）］｝〕〉》」』】〙〗〟’”｠»".Contains(c)) return Cls.Close;
        if (c >= 'ァ' && c <= 'ヺ' || c == 'ー' || c >= 'ㇰ' && c <= 'ㇿ' || c >= 'ｦ' && c <= 'ﾟ') return Cls.Katakana;
        if (c >= 'ぁ' && c <= 'ゖ' || c == 'ゝ' || c == 'ゞ') return Cls.Hiragana;
        if (c >= '\u4E00' && c <= '\u9FFF' || c >= '\u3400' && c <= '\u4DBF' || c == '々' || c == '〆' || c >= '\uF900' && c <= '\uFAFF') return Cls.Kanji;
        if (NoLineStart.Contains(c)) return Cls.NoStart;
        if (c >= 'A' && c <= 'Z' || c >= 'a' && c <= 'z' || c >= 'Ａ' && c <= 'Ｚ' || c >= 'ａ' && c <= 'ｚ' || c >= '\u00C0' && c <= '\u024F' || c == '\'' || c == '-' || c == '_') return Cls.Latin;
        return Cls.Other;
    }

    private static bool IsDigit(char c) => c >= '0' && c <= '9' || c >= '０' && c <= '９';

    /// <summary>
    /// The quality of a break between <c>text[i - 1]</c> and <c>text[i]</c> (1 ≤ i &lt; length). Breaks next to
    /// a line feed are the text's own and are not asked about.
    /// </summary>
    public static Quality BreakBefore(string text, int i)
    {
        if (i <= 0 || i >= text.Length) return Quality.Never;
        char a = text[i - 1], b = text[i];
        var ca = Classify(a); var cb = Classify(b);
        if (cb == Cls.Space) return Quality.Never;           // spaces hang at the end of the line
        if (ca == Cls.Space) return Quality.AfterPunctuation;
        if (NoLineStart.Contains(b)) return Quality.Never;
        if (ca == Cls.Open) return Quality.Never;
        if (InNumber(text, i)) return Quality.Never;
        if (cb == Cls.Open) return ca is Cls.Hiragana or Cls.Close or Cls.NoStart ? Quality.Phrase : Quality.InsideWord;
        if (Punctuation.Contains(a) || ca == Cls.Close) return Quality.AfterPunctuation;
        if (ca == Cls.NoStart) return Quality.Phrase;
        if (ca == Cls.Hiragana && cb == Cls.Hiragana && EndsPhrase(text, i - 1)) return a == 'の' ? Quality.AfterNo : Quality.Phrase;
        // a noun の a noun written in kanji (薪の束, 島の形) reads as one phrase
        if (a == 'の' && cb == Cls.Kanji && i >= 2 && Classify(text[i - 2]) == Cls.Kanji) return Quality.InsideKana;
        // one kana between two kanji that is not a particle is a compound verb's okurigana: 受け取る, 書き込む
        if (ca == Cls.Hiragana && cb == Cls.Kanji && !IsParticle(a) && i >= 2 && Classify(text[i - 2]) == Cls.Kanji) return Quality.InsideWord;
        switch (ca, cb)
        {
            case (Cls.Hiragana, Cls.Hiragana): return Quality.InsideKana;
            case (Cls.Hiragana, _): return a == 'の' ? Quality.AfterNo : Quality.Phrase; // okurigana or a particle ends, a word begins; の binds a little closer
            case (Cls.Kanji, Cls.Hiragana): return Quality.InsideWord;     // okurigana stays with its kanji
            case (Cls.Katakana, Cls.Hiragana): return IsParticle(b) ? Quality.InsideWord : Quality.InsideKana; // コインを / アップする
            case (Cls.Latin, Cls.Hiragana): return Quality.InsideWord;
            case (Cls.Digit, Cls.Hiragana): return Quality.InsideWord;
        }
        if (ca == cb) return Quality.InsideWord;
        if (ca == Cls.Latin && cb == Cls.Digit || ca == Cls.Digit && cb == Cls.Latin) return Quality.InsideWord;
        if (ca == Cls.Digit && cb == Cls.Katakana) return Quality.InsideWord; // a counter: 1ポイント, 3コイン
        if (ca == Cls.Other || cb == Cls.Other) return Quality.InsideKana;
        return Quality.Phrase; // kanji ↔ katakana ↔ Latin: two words
    }

    /// <summary>
    /// Whether the hiragana at <paramref name="k"/> is a particle that closes a phrase: を always, and
    /// は が に で へ も と の や when they follow a word written in kanji, katakana, Latin or digits.
    /// </summary>
    private static bool EndsPhrase(string text, int k)
    {
        char c = text[k];
        if (c == 'を') return true;
        if (!IsParticle(c) || k == 0) return false;
        if (c == 'で' && k + 1 < text.Length && text[k + 1] == 'き') return false; // できる, not a particle
        if (c == 'や' && k + 1 < text.Length && text[k + 1] == 'す') return false; // 来やすい, not a particle
        return Classify(text[k - 1]) is Cls.Kanji or Cls.Katakana or Cls.Latin or Cls.Digit or Cls.Close or Cls.Unit;
    }

    private static bool IsParticle(char c) => "をはがにでへとものや".Contains(c);

    /// <summary>Whether position i falls inside a number (its digits, separators, sign, prefix or unit).</summary>
    private static bool InNumber(string text, int i)
    {
        char a = text[i - 1], b = text[i];
        bool da = IsDigit(a), db = IsDigit(b);
        if (da && db) return true;
        // separators between digits: 1,000 / 1.5
        if (db && (a == ',' || a == '.' || a == '，' || a == '．') && i >= 2 && IsDigit(text[i - 2])) return true;
        if (da && (b == ',' || b == '.' || b == '，' || b == '．') && i + 1 < text.Length && IsDigit(text[i + 1])) return true;
        // a sign or a multiplication sign before a number: +10, ×2, Lv.3
        if (db && "+-−＋×x/／~〜".Contains(a)) return true;
        // the unit after a number: 1種, 30秒, 10%
        if (da && Units.Contains(b)) return true;
        // a number before a slash: 3/12
        if (da && (b == '/' || b == '／')) return true;
        return false;
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines of at most <paramref name="maxWidth"/>, where
    /// <paramref name="advance"/>[k] is the width of character k. A line feed always ends a line (it is
    /// in neither line). Returns the lines as (start, length) pairs, spaces at a break left out. A word too
    /// long for any line is broken inside, between its letters; a number or a run of marks that may not
    /// be broken at all runs past the width.
    /// </summary>
    public static void Break(string text, ReadOnlySpan<float> advance, float maxWidth, List<(int Start, int Length)> lines)
    {
        lines.Clear();
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            BreakParagraph(text, advance, maxWidth, start, end, lines);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private static void BreakParagraph(string text, ReadOnlySpan<float> advance, float maxWidth, int start, int end, List<(int, int)> lines)
    {
        int lineStart = start;
        while (true)
        {
            // spaces at the start of a wrapped line are dropped (not at the paragraph's start)
            float width = 0;
            int i = lineStart;
            while (i < end && (width + advance[i] <= maxWidth + 0.01f || i == lineStart)) { width += advance[i]; i++; }
            if (i >= end) { lines.Add((lineStart, end - lineStart)); return; }
            // text[i] does not fit: choose the best break in (lineStart, i]
            int brk = ChooseBreak(text, lineStart, i, end, advance, maxWidth);
            int lineEnd = brk;
            while (lineEnd > lineStart && (text[lineEnd - 1] == ' ' || text[lineEnd - 1] == '\u3000')) lineEnd--;
            lines.Add((lineStart, lineEnd - lineStart));
            int next = brk;
            while (next < end && (text[next] == ' ' || text[next] == '\u3000')) next++;
            if (next >= end) return;
            lineStart = next;
        }
    }

    private static int ChooseBreak(string text, int lineStart, int overflowAt, int end, ReadOnlySpan<float> advance, float maxWidth)
    {
        // A space that overflows hangs: the break is right after it.
        if (text[overflowAt] == ' ' || text[overflowAt] == '\u3000') return overflowAt + 1;
        // The latest break of each quality, and the latest of each that leaves the line full enough.
        Span<int> latest = stackalloc int[6];
        Span<int> latestFull = stackalloc int[6];
        latest.Fill(-1); latestFull.Fill(-1);
        float w = 0;
        for (int k = lineStart; k < overflowAt; k++) w += advance[k];
        for (int k = overflowAt; k > lineStart; k--)
        {
            // w = width of text[lineStart..k)
            var q = (int)BreakBefore(text, k);
            if (q != 0)
            {
                if (latest[q] < 0) latest[q] = k;
                // a break that would leave one or two characters alone on the paragraph's last line is taken only when nothing else is
                if (latestFull[q] < 0 && w >= maxWidth * MinFill((Quality)q) && !LeavesShortTail(text, k, end, advance, maxWidth)) latestFull[q] = k;
            }
            w -= advance[k - 1];
        }
        // Between phrases first, as long as the line is not left too short; then between phrases at
        // all; a run of katakana, kanji, Latin letters or digits is split only when nothing else is left.
        for (int q = (int)Quality.AfterPunctuation; q >= (int)Quality.InsideKana; q--)
            if (latestFull[q] > lineStart) return latestFull[q];
        for (int q = (int)Quality.AfterPunctuation; q >= (int)Quality.InsideKana; q--)
            if (latest[q] > lineStart) return latest[q];
        if (latest[(int)Quality.InsideWord] > lineStart) return latest[(int)Quality.InsideWord];
        // No legal break on the line (a number, or a run of marks): it runs on to the next legal break
        // rather than split what may not be split; a label that must fit shrinks.
        for (int k = overflowAt + 1; k < end; k++)
            if (BreakBefore(text, k) != Quality.Never) return k;
        return end;
    }

    /// <summary>
    /// Whether breaking at k leaves the paragraph's last line short: one or two letters, or a tail under
    /// a quarter of the width after a line break that is not the text's own sentence end.
    /// </summary>
    private static bool LeavesShortTail(string text, int k, int end, ReadOnlySpan<float> advance, float maxWidth)
    {
        int letters = 0;
        float w = 0;
        for (int j = k; j < end; j++)
        {
            w += advance[j];
            if (!NoLineStart.Contains(text[j]) && text[j] != ' ') letters++;
            if (w > maxWidth * 0.25f && letters > 2) return false;
        }
        if (letters <= 2) return true;
        // a short last line is fine after a sentence or a clause ends: it is a phrase of its own
        return !Punctuation.Contains(text[k - 1]);
    }

    private static float MinFill(Quality q) => q switch
    {
        Quality.AfterPunctuation => 0.4f,
        Quality.Phrase => 0.5f,
        Quality.AfterNo => 0.55f,
        Quality.InsideKana => 0.6f,
        _ => 0f,
    };
}
