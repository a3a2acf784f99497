namespace SirenCity.Desktop.Ui;

/// <summary>One laid-out line: a range of the text and its width.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks text into lines at newlines and, where a line is wider than the box, between words.</summary>
internal static class TextLayout
{
    public static void Lines(string text, FontFace face, float size, float maxWidth, List<TextLine> into)
    {
        into.Clear();
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int end = text.IndexOf('\n', lineStart);
            if (end < 0) end = text.Length;
            Wrap(text, lineStart, end, face, size, maxWidth, into);
            lineStart = end + 1;
        }
    }

    private static void Wrap(string text, int start, int end, FontFace face, float size, float maxWidth, List<TextLine> into)
    {
        while (true)
        {
            var span = text.AsSpan(start, end - start);
            float width = face.Measure(span, size);
            if (width <= maxWidth || maxWidth <= 0)
            {
                into.Add(new TextLine(start, end - start, width));
                return;
            }
            // Take words while they fit; a single over-long word is cut where it overflows.
            float w = 0;
            int lastBreak = -1;
            int i = start;
            for (; i < end; i++)
            {
                char c = text[i];
                if (c == ' ') lastBreak = i;
                float a = face.Advance(c, size);
                if (w + a > maxWidth && i > start) break;
                w += a;
            }
            int cut = lastBreak > start ? lastBreak : i;
            var line = text.AsSpan(start, cut - start);
            into.Add(new TextLine(start, cut - start, face.Measure(line, size)));
            start = cut;
            while (start < end && text[start] == ' ') start++;
            if (start >= end) return;
        }
    }
}
