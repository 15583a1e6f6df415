using Dinoscope.Engine.UI;
using StbImageSharp;

namespace Dinoscope.Game.platform;

/// <summary>An image decoded to RGBA8, rows from the top (the order sprites take).</summary>
public sealed class DecodedImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;
}

/// <summary>What an image download gave: the decoded picture, or why there is none.</summary>
public sealed class ImageFetch
{
    public DecodedImage? Image { get; init; }
    public string? Error { get; init; }
}

/// <summary>
/// Turns downloaded bytes into pictures. The header is read first so that an image claiming a huge size is
/// refused before any pixel memory is taken; decoding is managed code, so a crafted file cannot corrupt
/// memory. Decoding runs off the main loop; only <see cref="ToSprite"/> belongs on it.
/// </summary>
public static class ImageDecoding
{
    public const int MaxSide = 2048;

    // full-size pixels live only while one picture is scaled down: a burst of downloads takes turns
    private static readonly SemaphoreSlim Decoding = new(2);

    /// <summary>
    /// Decodes <paramref name="bytes"/>; null with <paramref name="error"/> set when they are not a usable image.
    /// A picture larger than <paramref name="maxWidth"/>×<paramref name="maxHeight"/> is scaled down to fit, its
    /// aspect kept, and only the small pixels are kept.
    /// </summary>
    public static DecodedImage? Decode(byte[] bytes, out string? error, int maxWidth = MaxSide, int maxHeight = MaxSide)
    {
        Decoding.Wait();
        try { return DecodeFitting(bytes, out error, Math.Max(1, maxWidth), Math.Max(1, maxHeight)); }
        finally { Decoding.Release(); }
    }

    private static DecodedImage? DecodeFitting(byte[] bytes, out string? error, int maxWidth, int maxHeight)
    {
        try
        {
            ImageInfo? info;
            using (var header = new MemoryStream(bytes, writable: false)) info = ImageInfo.FromStream(header);
            if (info is not { } i)
            {
                // the header reader also refuses sizes whose pixels could not be addressed
                error = "not a known image format, or its header is out of range";
                return null;
            }
            if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide)
            {
                error = $"image of {i.Width}x{i.Height} is over {MaxSide}x{MaxSide}";
                return null;
            }
            var result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (result.Data == null || result.Data.Length != result.Width * result.Height * 4)
            {
                error = "the image data is incomplete";
                return null;
            }
            error = null;
            return Fit(new DecodedImage(result.Width, result.Height, result.Data), maxWidth, maxHeight);
        }
        catch (Exception e)
        {
            error = $"the image does not decode: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// <paramref name="image"/> scaled down to fit <paramref name="maxWidth"/>×<paramref name="maxHeight"/> with its
    /// aspect kept; itself when it fits. Each new pixel is the alpha-weighted mean of the pixels it covers, so
    /// transparent edges do not darken.
    /// </summary>
    public static DecodedImage Fit(DecodedImage image, int maxWidth, int maxHeight)
    {
        int sw = image.Width, sh = image.Height;
        if (sw <= maxWidth && sh <= maxHeight) return image;
        double k = Math.Min((double)maxWidth / sw, (double)maxHeight / sh);
        int tw = Math.Clamp((int)Math.Round(sw * k), 1, maxWidth), th = Math.Clamp((int)Math.Round(sh * k), 1, maxHeight);
        byte[] src = image.Rgba, dst = new byte[tw * th * 4];
        var sums = new long[tw * 4];
        var counts = new int[tw];
        for (int ty = 0; ty < th; ty++)
        {
            Array.Clear(sums);
            Array.Clear(counts);
            int y0 = (int)((long)ty * sh / th), y1 = Math.Max(y0 + 1, (int)((long)(ty + 1) * sh / th));
            for (int y = y0; y < y1; y++)
            {
                int row = y * sw * 4;
                for (int tx = 0; tx < tw; tx++)
                {
                    int x0 = (int)((long)tx * sw / tw), x1 = Math.Max(x0 + 1, (int)((long)(tx + 1) * sw / tw));
                    long r = 0, g = 0, b = 0, a = 0;
                    for (int i = row + x0 * 4, end = row + x1 * 4; i < end; i += 4)
                    {
                        int alpha = src[i + 3];
                        r += src[i] * alpha;
                        g += src[i + 1] * alpha;
                        b += src[i + 2] * alpha;
                        a += alpha;
                    }
                    sums[tx * 4] += r;
                    sums[tx * 4 + 1] += g;
                    sums[tx * 4 + 2] += b;
                    sums[tx * 4 + 3] += a;
                    counts[tx] += x1 - x0;
                }
            }
            int o = ty * tw * 4;
            for (int tx = 0; tx < tw; tx++, o += 4)
            {
                long a = sums[tx * 4 + 3];
                if (a > 0)
                {
                    dst[o] = (byte)((sums[tx * 4] + a / 2) / a);
                    dst[o + 1] = (byte)((sums[tx * 4 + 1] + a / 2) / a);
                    dst[o + 2] = (byte)((sums[tx * 4 + 2] + a / 2) / a);
                }
                dst[o + 3] = (byte)((a + counts[tx] / 2) / counts[tx]);
            }
        }
        return new DecodedImage(tw, th, dst);
    }

    /// <summary>
    /// Downloads and decodes an image, all off the main loop, kept no larger than the
    /// <paramref name="shownWidth"/>×<paramref name="shownHeight"/> pixels it is drawn at. Never throws.
    /// </summary>
    public static Task<ImageFetch> FetchAsync(string url, int shownWidth = MaxSide, int shownHeight = MaxSide) => Task.Run(async () =>
    {
        var got = await Http.GetAsync(url, Http.ImageCap).ConfigureAwait(false);
        if (!got.Ok) return new ImageFetch { Error = got.Error };
        var image = Decode(got.Body!, out var error, shownWidth, shownHeight);
        return new ImageFetch { Image = image, Error = error };
    });

    /// <summary>
    /// A sprite of the whole picture, on the main loop. Our UI places sprites by their rect transform, so a
    /// sprite has no pivot of its own to set.
    /// </summary>
    public static Sprite ToSprite(string name, DecodedImage image)
    {
        var sprite = new Sprite(name);
        sprite.SetPixels(image.Width, image.Height, image.Rgba);
        return sprite;
    }
}
