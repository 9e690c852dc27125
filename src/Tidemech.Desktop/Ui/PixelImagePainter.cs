/*
 * Keeps one GPU texture per image object and draws it stretched into the image's box on the
 * screen. Draw finds or makes the image's entry, brings its texture up to date and marks it drawn;
 * Sweep then unloads the textures left unmarked and clears the marks. Sweep therefore belongs once
 * after a frame's draws: a second call with no draw between would release every texture.
 */
using Raylib_cs;
using Tidemech.Desktop.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Ui;

/// <summary>
/// Draws <see cref="PixelImage"/>s as textures, uploaded again only when an image's version
/// changes; the texture of an image not drawn in a frame is released at the end of it.
/// </summary>
internal sealed class PixelImagePainter
{
    private readonly Dictionary<PixelImage, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelImage> _gone = new();

    public unsafe void Draw(PixelImage image, UiViewport view)
    {
        // An image skipped here is not marked drawn, so one faded to alpha 0 loses its texture at
        // the next Sweep and is uploaded anew when it shows again.
        if (image.PixelWidth == 0 || image.Tint.A <= 0f)
        {
            return;
        }

        if (!_textures.TryGetValue(image, out Entry? entry))
        {
            entry = new Entry();
            _textures[image] = entry;
        }

        if (entry.Version != image.Version || entry.Texture.Width != image.PixelWidth || entry.Texture.Height != image.PixelHeight)
        {
            // UpdateTexture overwrites a texture of unchanged size, so a resize, say 64×64 to
            // 128×64, drops the old one; the cleared Id of 0 then leads to the load below.
            if (entry.Texture.Id != 0 && (entry.Texture.Width != image.PixelWidth || entry.Texture.Height != image.PixelHeight))
            {
                Raylib.UnloadTexture(entry.Texture);
                entry.Texture = default;
            }

            // The pixels stay pinned only while raylib copies them to the GPU; the managed array
            // owns them, so the Image is not unloaded.
            fixed (byte* pixels = image.Pixels)
            {
                if (entry.Texture.Id == 0)
                {
                    var picture = new Image { Data = pixels, Width = image.PixelWidth, Height = image.PixelHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    entry.Texture = Raylib.LoadTextureFromImage(picture);
                    Raylib.SetTextureFilter(entry.Texture, TextureFilter.Point);
                }
                else
                {
                    Raylib.UpdateTexture(entry.Texture, pixels);
                }
            }

            entry.Version = image.Version;
        }

        entry.Drawn = true;
        var (x, y, w, h) = view.ToScreen(image.Box);
        var source = new Rectangle(0, 0, image.PixelWidth, image.PixelHeight);
        Raylib.DrawTexturePro(entry.Texture, source, new Rectangle(x, y, w, h), System.Numerics.Vector2.Zero, 0f, Colors.ToColor(image.Tint));
    }

    public void Sweep()
    {
        _gone.Clear();
        foreach (var (image, entry) in _textures)
        {
            if (!entry.Drawn)
            {
                _gone.Add(image);
            }

            entry.Drawn = false;
        }

        foreach (PixelImage image in _gone)
        {
            Raylib.UnloadTexture(_textures[image].Texture);
            _textures.Remove(image);
        }
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version = -1;
        public bool Drawn;
    }
}
