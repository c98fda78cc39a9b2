/*
 * Decides from the raw bytes alone whether a font may go on to the font system; FontSet's ReadFont
 * calls it right after reading a file and logs the reason when it fails. IsUsable first checks the
 * header and table directory, noting where each needed table starts and how long it is, then
 * checks those tables against each other. Every read is big-endian and comes after the length test
 * that covers it, so the order of the checks matters. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Brawnix.Platform.UI;

/// <summary>
/// A structural check of a TrueType / OpenType file before the rasterizer sees it. The rasterizer
/// reads font data without bounds checks, so a truncated or junk file would crash the whole process
/// instead of raising an error; this rejects such files (table directory, the tables glyph lookup
/// needs, and every offset inside the file).
/// </summary>
public static class FontFileCheck
{
    public static bool IsUsable(byte[]? data, out string reason)
    {
        reason = "";
        if (data == null || data.Length < 12) { reason = "too short"; return false; }
        var s = data.AsSpan();
        uint version = U32(s, 0);
        if (version != 0x00010000 && version != Tag("OTTO") && version != Tag("true"))
        {
            reason = "not a TrueType or OpenType font";
            return false;
        }
        int numTables = U16(s, 4);
        // The directory is a 12-byte header plus 16 bytes per table, so 10 tables need at least
        // 172 bytes.
        if (numTables < 1 || numTables > 128 || 12 + 16L * numTables > data.Length)
        {
            reason = "broken table directory";
            return false;
        }

        int cmap = -1, head = -1, hhea = -1, hmtx = -1, maxp = -1, loca = -1, glyf = -1, cff = -1;
        int cmapLen = 0, headLen = 0, hheaLen = 0, hmtxLen = 0, maxpLen = 0, locaLen = 0;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = U32(s, rec);
            // Held as long so that the sum of two 32-bit values cannot wrap; once the sum is
            // within the file length, both fit the int casts below.
            long offset = U32(s, rec + 8), length = U32(s, rec + 12);
            if (offset + length > data.Length || offset < 12)
            {
                reason = "a table lies outside the file (truncated?)";
                return false;
            }
            int o = (int)offset, l = (int)length;
            if (tag == Tag("cmap")) { cmap = o; cmapLen = l; }
            else if (tag == Tag("head")) { head = o; headLen = l; }
            else if (tag == Tag("hhea")) { hhea = o; hheaLen = l; }
            else if (tag == Tag("hmtx")) { hmtx = o; hmtxLen = l; }
            else if (tag == Tag("maxp")) { maxp = o; maxpLen = l; }
            else if (tag == Tag("loca")) { loca = o; locaLen = l; }
            else if (tag == Tag("glyf")) glyf = o;
            else if (tag == Tag("CFF ")) cff = o;
        }
        // A font with a CFF table carries its outlines there and needs neither loca nor glyf.
        if (cmap < 0 || head < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || (cff < 0 && (loca < 0 || glyf < 0)))
        {
            reason = "a required table is missing";
            return false;
        }
        if (headLen < 54 || U32(s, head + 12) != 0x5F0F3CF5) { reason = "bad head table"; return false; }
        if (maxpLen < 6) { reason = "bad maxp table"; return false; }
        int glyphs = U16(s, maxp + 4);
        if (glyphs == 0) { reason = "no glyphs"; return false; }
        if (hheaLen < 36) { reason = "bad hhea table"; return false; }
        int metrics = U16(s, hhea + 34);
        if (metrics == 0 || 4L * metrics > hmtxLen) { reason = "bad hmtx table"; return false; }
        if (cff < 0)
        {
            int locFormat = U16(s, head + 50);
            // loca holds one more entry than there are glyphs, 2 bytes each in format 0 and 4
            // otherwise: 100 glyphs need 202 or 404 bytes.
            if ((glyphs + 1L) * (locFormat == 0 ? 2 : 4) > locaLen) { reason = "bad loca table"; return false; }
        }

        // The character map: every subtable header and its stated length must lie inside the table.
        if (cmapLen < 4) { reason = "bad cmap table"; return false; }
        int subtables = U16(s, cmap + 2);
        if (4L + 8L * subtables > cmapLen) { reason = "bad cmap table"; return false; }
        for (int i = 0; i < subtables; i++)
        {
            long sub = U32(s, cmap + 4 + 8 * i + 4);
            // Eight bytes must be present because the length field read below can end at byte 8.
            if (sub + 8 > cmapLen) { reason = "bad cmap subtable"; return false; }
            int at = cmap + (int)sub;
            int format = U16(s, at);
            // The length is 32-bit at byte 4 for formats 8, 10, 12 and 13, 32-bit at byte 2 for
            // 14, and 16-bit at byte 2 for the rest.
            long len = format is 8 or 10 or 12 or 13 ? U32(s, at + 4) : format == 14 ? U32(s, at + 2) : U16(s, at + 2);
            if (sub + len > cmapLen) { reason = "bad cmap subtable"; return false; }
        }
        return true;
    }

    /// <summary>
    /// Packs four characters in file order, so "head" gives 0x68656164 and compares directly with
    /// U32.
    /// </summary>
    static uint Tag(string t) => (uint)(t[0] << 24 | t[1] << 16 | t[2] << 8 | t[3]);
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
    static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
}
