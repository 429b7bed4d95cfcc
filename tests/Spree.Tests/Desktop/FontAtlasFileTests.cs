/*
 * Writes font atlases to disk, reads them back, and checks the hash that names their files. The
 * theory saves the atlas from Sample, harms the file in the way its row asks and reads it again,
 * expecting either equal contents or null. The other test shows that the hash follows both of its
 * inputs, the font's bytes and the build numbers.
 */
using Spree.Desktop.Rendering;

namespace Spree.Tests.Desktop;

public sealed class FontAtlasFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so a row's damaged file never meets
    /// another's.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("spree-font-atlas-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public enum Damage
    {
        None,
        OtherHash,
        CutShort,
        ByteAdded,
        NotAnAtlas,
    }

    [Theory]
    [InlineData(Damage.None, true)]
    [InlineData(Damage.OtherHash, false)]
    [InlineData(Damage.CutShort, false)]
    [InlineData(Damage.ByteAdded, false)]
    [InlineData(Damage.NotAnAtlas, false)]
    public void AKeptAtlasReadsBackWholeOrNotAtAll(Damage damage, bool reads)
    {
        FontAtlasFile atlas = Sample();
        string hash = FontAtlasFile.HashOf([1, 2, 3], [128, 4]);
        Assert.True(atlas.Write(dir, hash));
        string path = FontAtlasFile.PathFor(dir, hash);
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // Both the file and the hash asked for change, so the read does find a file under that
            // name and has to refuse it by its contents.
            case Damage.OtherHash:
                // A file renamed to another atlas's name still says whose it is.
                File.Move(path, FontAtlasFile.PathFor(dir, "0123456789abcdef0123456789abcdef"));
                hash = "0123456789abcdef0123456789abcdef";
                break;
            case Damage.CutShort:
                File.WriteAllBytes(path, bytes[..^7]);
                break;
            case Damage.ByteAdded:
                File.WriteAllBytes(path, [.. bytes, 0]);
                break;
            case Damage.NotAnAtlas:
                File.WriteAllText(path, "{\"not\": \"an atlas\"}");
                break;
        }

        FontAtlasFile? back = FontAtlasFile.Read(dir, hash);
        Assert.Equal(reads, back is not null);
        if (back is not null)
        {
            Assert.Equal(atlas.Metrics, back.Metrics);
            Assert.Equal(atlas.Places, back.Places);
            Assert.Equal(atlas.WhiteCorner, back.WhiteCorner);
            Assert.Equal((atlas.Width, atlas.Height, atlas.Format, atlas.Mipmaps), (back.Width, back.Height, back.Format, back.Mipmaps));
            Assert.Equal(atlas.Pixels, back.Pixels);

            // Read straight into room of the caller's: the same pixels, none kept in the file's record.
            byte[] room = new byte[atlas.Pixels.Length];
            // The callback is handed the length needed and returns the span to fill; a length
            // beyond the room would throw in AsSpan.
            FontAtlasFile? into = FontAtlasFile.Read(dir, hash, length => room.AsSpan(0, length));
            Assert.NotNull(into);
            Assert.Empty(into.Pixels);
            Assert.Equal(atlas.Pixels, room);
        }
    }

    [Fact]
    public void TheAtlasNameChangesWithTheFontAndWithHowTheAtlasIsBuilt()
    {
        byte[] font = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        string hash = FontAtlasFile.HashOf(font, [128, 4, 9, 65]);
        Assert.Equal(hash, FontAtlasFile.HashOf(font.ToArray(), [128, 4, 9, 65]));
        byte[] edited = font.ToArray();
        // Flips one bit in the middle: byte 2500 is 17500 mod 256 = 92 and becomes 93, with the
        // length unchanged.
        edited[2500] ^= 1;
        Assert.NotEqual(hash, FontAtlasFile.HashOf(edited, [128, 4, 9, 65]));
        Assert.NotEqual(hash, FontAtlasFile.HashOf(font, [128, 4, 9, 66]));
        Assert.NotEqual(hash, FontAtlasFile.HashOf(font, [64, 4, 9, 65]));
    }

    /// <summary>
    /// Pixels holds two levels, 64 × 32 and 32 × 16, at two bytes a pixel: 2560 × 2 = 5120 bytes.
    /// The negative metric and the 10.5 make the round trip cover signs and fractions.
    /// </summary>
    private static FontAtlasFile Sample() => new()
    {
        Metrics = [65, 1, -2, 30, 66, 0, 3, 28],
        Places = [0f, 0f, 10f, 12f, 10.5f, 0f, 9f, 12f],
        WhiteCorner = [62f, 30f, 1f, 1f],
        Width = 64,
        Height = 32,
        Format = 2,
        Mipmaps = 2,
        Pixels = Enumerable.Range(0, (64 * 32 + 32 * 16) * 2).Select(i => (byte)(i * 31)).ToArray(),
    };
}
