using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests;

/// <summary>
/// Every PNG row filter, undone by the decoder: small pictures written with one filter on every row (and
/// one with the filters mixed row by row) decode to the pixels they were made from. Grey, RGB and RGBA
/// pictures give the filters 1, 3 and 4 bytes a pixel, so the left neighbour sits at every distance.
/// </summary>
public class PngFilterTests
{
    /// <summary>Pixels that leave no filter an easy case: noise over a gradient, with runs that tie the Paeth predictor.</summary>
    static byte[] Fixture(int width, int height, int channels)
    {
        var rng = new Random(29 + channels);
        var px = new byte[width * height * channels];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                for (int c = 0; c < channels; c++)
                {
                    int i = (y * width + x) * channels + c;
                    // Every third column repeats the pixel to its left: equal neighbours, where a predictor's ties are decided.
                    px[i] = x % 3 == 2 ? px[i - channels] : (byte)(x * 37 + y * 23 + c * 61 + rng.Next(0, 160));
                }
        return px;
    }

    static byte[] AsRgba(byte[] px, int channels)
    {
        var rgba = new byte[px.Length / channels * 4];
        for (int p = 0, q = 0; p < px.Length; p += channels, q += 4)
        {
            switch (channels)
            {
                case 1: rgba[q] = rgba[q + 1] = rgba[q + 2] = px[p]; rgba[q + 3] = 255; break;
                case 3: rgba[q] = px[p]; rgba[q + 1] = px[p + 1]; rgba[q + 2] = px[p + 2]; rgba[q + 3] = 255; break;
                default: Array.Copy(px, p, rgba, q, 4); break;
            }
        }
        return rgba;
    }

    public static TheoryData<string, int[], int> Cases()
    {
        var data = new TheoryData<string, int[], int>();
        var filters = new (string name, int[] rows)[]
        {
            ("none", [0]), ("sub", [1]), ("up", [2]), ("average", [3]), ("paeth", [4]),
            ("each row another", [4, 3, 2, 1, 0, 3, 4]),
        };
        foreach (var (name, rows) in filters)
            foreach (int channels in new[] { 1, 3, 4 })
                data.Add(name, rows, channels);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_filtered_picture_decodes_to_the_pixels_it_was_made_from(string filter, int[] rows, int channels)
    {
        const int w = 9, h = 7;
        var px = Fixture(w, h, channels);
        var image = ImageDecoder.Decode(PngWriter.Encode(w, h, px, channels, rows), ImageLimits.Default);
        Assert.Equal((w, h), (image.Width, image.Height));
        var expected = AsRgba(px, channels);
        for (int i = 0; i < expected.Length; i++)
            if (expected[i] != image.Rgba[i])
                Assert.Fail($"{filter}, {channels} bytes a pixel: pixel ({i / 4 % w}, {i / 4 / w}) channel {i % 4} reads {image.Rgba[i]}, not {expected[i]}");
    }

    /// <summary>
    /// Paeth ties: the predictor takes the left byte, then the one above, then the upper left, whichever is
    /// nearest left + above - upper left. Each case is a 2 x 2 grey picture [upper left, above; left, x].
    /// </summary>
    [Theory]
    [InlineData(4, 1, 3)]   // above and upper left equally near, left farther: above
    [InlineData(7, 1, 3)]   // left and upper left equally near, above farther: left
    [InlineData(9, 9, 2)]   // left and above equal: left
    public void The_Paeth_predictor_breaks_its_ties_as_the_format_says(byte left, byte above, byte upperLeft)
    {
        byte[] px = [upperLeft, above, left, 200];
        var image = ImageDecoder.Decode(PngWriter.Encode(2, 2, px, 1, 0, 4), ImageLimits.Default);
        Assert.Equal(new byte[] { left, 200 }, new[] { image.Rgba[8], image.Rgba[12] });
    }

    [Theory]
    [InlineData(5)]
    [InlineData(255)]
    public void A_row_with_a_filter_the_format_does_not_have_is_refused(int filter)
    {
        var png = PngWriter.Encode(3, 3, new byte[9], 1, 0, filter, 0);
        var e = Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(png, ImageLimits.Default));
        Assert.Contains($"unknown filter {filter}", e.Message);
    }
}
