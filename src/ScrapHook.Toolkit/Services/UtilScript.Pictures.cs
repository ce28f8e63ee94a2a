using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Services;

// Picture conversions for cached downloads: bytes to texture, texture to a sprite of the whole picture.
public static partial class UtilScript
{
    /// <summary>A texture of the picture's size decoded from PNG or JPEG bytes; null, with an error line, for anything else.</summary>
    public static Texture? GetTextureFromByte(byte[]? data)
    {
        if (data is null || data.Length == 0)
        {
            LogError(logTag, "GetTextureFromByte: no picture data");
            return null;
        }
        if (!PictureDecoder.TryDecode(data, out int width, out int height, out Color[] pixels, out string error))
        {
            LogError(logTag, "GetTextureFromByte: " + error);
            return null;
        }
        return Texture.FromPixels("CachedPicture", width, height, pixels);
    }

    /// <summary>A sprite of the whole texture, rectangle (0, 0, width, height).</summary>
    public static Sprite? GetSpriteFromTexture(Texture? texture) => texture is null ? null : new Sprite(texture);

    /// <summary>The sprite of a cached picture; null when it is not cached or not a readable picture.</summary>
    public static Sprite? GetSpriteFromTexture(string fileName) =>
        GetSpriteFromTexture(GetTextureFromByte(CacheRead(fileName)));
}
