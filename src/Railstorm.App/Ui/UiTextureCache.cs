/*
 * Maps engine textures to GPU textures for the UI drawing code. Get uploads on first use,
 * refreshes the pixels when the version differs, and stamps the entry with the current frame
 * number. EndFrame advances that number and periodically unloads stale entries, so it must run
 * once a frame, after the batch using the ids has been drawn.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Railstorm.Engine.Ui.Texture2D;

namespace Railstorm.App.Ui;

/// <summary>GPU copies of the engine's textures, uploaded once and again only when their version changes; unused ones are let go.</summary>
internal sealed class UiTextureCache : IDisposable
{
    private const int UnusedFramesBeforeUnload = 600;

    private readonly Dictionary<EngineTexture, Entry> _entries = new();
    private readonly List<EngineTexture> _stale = new();
    private int _frame;

    public uint Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                // Overwrites the pixels in place, so the GPU id stays the same.
                Raylib.UpdateTexture(entry.Gpu, texture.Pixels);
                entry.Version = texture.Version;
            }
            entry.LastUsed = _frame;
            return entry.Gpu.Id;
        }
        var gpu = Upload(texture);
        _entries[texture] = new Entry { Gpu = gpu, Version = texture.Version, LastUsed = _frame };
        return gpu.Id;
    }

    /// <summary>Once a frame: unloads textures that were destroyed or not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        // Scans only every 60th frame, so an entry can outlive its limit a little: last used at
        // frame 100, it survives the scan at 660 and goes at 720.
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (texture, entry) in _entries)
        {
            if (texture.IsDestroyed || _frame - entry.LastUsed > UnusedFramesBeforeUnload) _stale.Add(texture);
        }
        // Removal is a second pass so the dictionary isn't changed while it is being enumerated.
        foreach (var texture in _stale)
        {
            Raylib.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
    }

    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        // Pinned so the garbage collector can't move the array while native code reads it; the
        // upload copies the pixels, so the pin can end on return.
        var handle = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
        finally
        {
            handle.Free();
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }

    /// <summary>
    /// A class, so Get can change the stored entry through its reference without writing it back.
    /// </summary>
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }
}
