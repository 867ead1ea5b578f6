using System.Numerics;
using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// Textures of the game's pictures for the world (billboards): a shipped PNG from content/sprites when there
/// is one, else the vector picture drawn once into a texture.
/// </summary>
internal sealed class SpriteSheet : IDisposable
{
    public const int Resolution = 256;

    private readonly string folder;
    private readonly Action<string> log;
    private readonly Dictionary<string, Texture2D?> textures = new();

    public SpriteSheet(string spritesFolder, Action<string> log)
    {
        folder = spritesFolder;
        this.log = log;
    }

    private int warmed;

    /// <summary>
    /// Draws the next vector picture not made yet into its texture; false once all are. One a frame from the
    /// first on: each costs a wait for the GL, and all of them at start delayed the first frame by a quarter
    /// of a second on a processor's rasteriser, while a picture first met mid-run would stall its frame.
    /// Call outside any frame or render target.
    /// </summary>
    public bool MakeNext()
    {
        var names = IconArt.Names;
        while (warmed < names.Length)
            if (!textures.ContainsKey(names[warmed++]))
            {
                Get(names[warmed - 1]);
                return true;
            }
        return false;
    }

    public Texture2D? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (textures.TryGetValue(name, out var t)) return t;
        t = Make(name);
        textures[name] = t;
        return t;
    }

    private Texture2D? Make(string name)
    {
        var png = Path.Combine(folder, name + ".png");
        if (File.Exists(png))
        {
            var tex = Raylib.LoadTexture(png);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
        if (!IconArt.Knows(name))
        {
            log($"sprite: no picture named \"{name}\"");
            return null;
        }
        var rt = Raylib.LoadRenderTexture(Resolution, Resolution);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(255, 255, 255, 0));
        // keep the alpha of soft edges instead of blending it with the empty background
        Blending.Begin();
        Rlgl.DisableBackfaceCulling();
        IconArt.Draw(name, new Vector2(Resolution / 2f), Resolution / 2f - 4, Color.White);
        Rlgl.DrawRenderBatchActive(); // while culling is still off
        Rlgl.EnableBackfaceCulling();
        Blending.End();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFlipVertical(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(rt);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
    }
}
