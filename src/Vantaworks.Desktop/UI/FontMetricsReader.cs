/*
 * Finds the head and hhea tables through a font file's table directory and copies four numbers
 * from them, without parsing the rest. UIFont.Load scales its glyphs and lines by the resulting
 * ratios, and uses figures of its own when TryRead returns false.
 */
using System.Buffers.Binary;

namespace Vantaworks.Desktop;

/// <summary>Reads a TrueType file's vertical metrics (units per em, ascender, descender, line gap), which raylib does not expose.</summary>
internal static class FontMetricsReader
{
    /// <summary>
    /// Values stay in font units until divided. A descender below the baseline is negative, so
    /// subtracting it adds height: 1000, 800, -200, 0 gives a box of 1 em.
    /// </summary>
    public readonly record struct Metrics(int unitsPerEm, int ascender, int descender, int lineGap)
    {
        /// <summary>Height from ascender to descender, in ems: raylib sizes fonts by this box.</summary>
        public float boxEms => unitsPerEm > 0 ? (ascender - descender) / (float)unitsPerEm : 1f;

        public float lineEms => unitsPerEm > 0 ? (ascender - descender + lineGap) / (float)unitsPerEm : 1.2f;
    }

    public static bool TryRead(string path, out Metrics metrics)
    {
        metrics = default;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var span = bytes.AsSpan();
            if (span.Length < 12) return false;
            var tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            // -1 marks a table not found yet.
            int head = -1, hhea = -1;
            for (var i = 0; i < tables; i++)
            {
                // Table records of 16 bytes follow the 12-byte header, each with its tag at byte 0
                // and its file offset at byte 8.
                var record = 12 + i * 16;
                if (record + 16 > span.Length) return false;
                var tag = System.Text.Encoding.ASCII.GetString(bytes, record, 4);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(record + 8)..]);
                if (tag == "head") head = offset;
                else if (tag == "hhea") hhea = offset;
            }
            if (head < 0 || hhea < 0 || head + 20 > span.Length || hhea + 10 > span.Length) return false;
            var upm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
            var ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
            var descender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
            var lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 8)..]);
            // Rejects figures that would give no em to divide by, or a box of zero or negative
            // height.
            if (upm == 0 || ascender <= descender) return false;
            metrics = new Metrics(upm, ascender, descender, lineGap);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
