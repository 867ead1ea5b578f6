using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The stone's relief, made once at start: a tiling height field in red and its slopes along u and v in
/// green and blue. Sampled by the rock shader instead of working noise out per pixel, which on
/// a software rasteriser costs far more than a texture read.
/// </summary>
internal static class RockTexture
{
    public const int Size = 256;

    public static byte[] Pixels()
    {
        var h = new float[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                // rounded lumps, the finer octaves folded so they read as chipped stone, not as contour lines
                h[y * Size + x] = Fbm(u, v, 2, 0.5f, 11) * 0.7f + MathF.Abs(Fbm(u, v, 3, 0.5f, 23) * 2 - 1) * 0.3f;
            }
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // the slope is stored beside the height: a bump worked out per pixel from a magnified texture
                // would show the texel grid
                float dx = (h[y * Size + (x + 1) % Size] - h[y * Size + (x + Size - 1) % Size]) * Size / 2;
                float dy = (h[(y + 1) % Size * Size + x] - h[(y + Size - 1) % Size * Size + x]) * Size / 2;
                int i = (y * Size + x) * 4;
                px[i] = (byte)Math.Clamp(h[y * Size + x] * 255, 0, 255);
                px[i + 1] = (byte)Math.Clamp((dx / SlopeRange * 0.5f + 0.5f) * 255, 0, 255);
                px[i + 2] = (byte)Math.Clamp((dy / SlopeRange * 0.5f + 0.5f) * 255, 0, 255);
                px[i + 3] = 255;
            }
        return px;
    }

    /// <summary>Slopes (height per tile) beyond this are clipped in the texture.</summary>
    public const float SlopeRange = 8f;

    public static unsafe Texture2D Load()
    {
        var px = Pixels();
        fixed (byte* p = px)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }

    /// <summary>Tiling value noise, summed over octaves; 0 to 1.</summary>
    private static float Fbm(float u, float v, int octaves, float gain, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        int cells = 3;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Noise(u * cells, v * cells, cells, seed + o * 101);
            norm += amp;
            amp *= gain;
            cells *= 2;
        }
        return sum / norm;
    }

    private static float Noise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}
