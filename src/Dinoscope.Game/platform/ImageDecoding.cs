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

    /// <summary>Decodes <paramref name="bytes"/>; null with <paramref name="error"/> set when they are not a usable image.</summary>
    public static DecodedImage? Decode(byte[] bytes, out string? error)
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
            return new DecodedImage(result.Width, result.Height, result.Data);
        }
        catch (Exception e)
        {
            error = $"the image does not decode: {e.Message}";
            return null;
        }
    }

    /// <summary>Downloads and decodes an image, all off the main loop. Never throws.</summary>
    public static Task<ImageFetch> FetchAsync(string url) => Task.Run(async () =>
    {
        var got = await Http.GetAsync(url, Http.ImageCap).ConfigureAwait(false);
        if (!got.Ok) return new ImageFetch { Error = got.Error };
        var image = Decode(got.Body!, out var error);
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
