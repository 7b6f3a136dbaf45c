/*
 * Finds a texture by sprite instance for the renderer to draw. Get compares the version noted at
 * the last upload with the sprite's, so code that edits pixels must also change Version to have
 * them shown.
 */
using System.Runtime.CompilerServices;
using Brookhaul.Engine.Ui;
using Raylib_cs;

namespace Brookhaul.Engine.Backend;

/// <summary>GPU copies of code-made pictures, uploaded on first use and again when the picture changes.</summary>
internal static class SpriteTextures
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
    }

    /// <summary>
    /// Keys are held weakly, so being cached does not keep a sprite alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Sprite, Entry> Cache = new();

    public static unsafe Texture2D Get(Sprite sprite)
    {
        if (Cache.TryGetValue(sprite, out var e))
        {
            if (e.Version != sprite.Version)
            {
                // Overwrites the texture in place, so the sprite must keep the width and height it
                // was first uploaded with.
                fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(e.Texture, p);
                e.Version = sprite.Version;
            }
            return e.Texture;
        }
        Texture2D tex;
        fixed (byte* p = sprite.Pixels)
        {
            // The image only borrows the pinned pixels, so the upload has to happen inside this
            // block.
            var image = new Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Cache.Add(sprite, new Entry { Texture = tex, Version = sprite.Version });
        return tex;
    }
}
