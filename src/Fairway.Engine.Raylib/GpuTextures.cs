using Rl = Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Fairway.Engine.Raylib;

/// <summary>
/// The GPU copies of the engine's textures: one texture per <see cref="Texture2D"/>, uploaded
/// when first drawn and again whenever its version changes, and one framebuffer per
/// <see cref="RenderTexture"/>. Pixels go up in the engine's order, bottom row first, which is
/// also the GPU's, so texture coordinates (0, 0) are the bottom left of the picture.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    // A texture not drawn for this many frames (20 s at 30 fps) is freed; drawing it again uploads it anew.
    private const int IdleFrames = 600;
    private const int SweepEveryFrames = 300;

    private sealed class Entry
    {
        public uint Id;
        public int Width;
        public int Height;
        public int Version;
        public int LastUsedFrame;
        public RL.RenderTexture2D Target;
        public bool IsTarget;
        public bool HasPixels;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    /// <summary>Textures and framebuffers held on the GPU now.</summary>
    public int Count => _entries.Count;

    /// <summary>Once per frame: counts frames and now and then frees textures left undrawn.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0)
            return;
        foreach (var (texture, entry) in _entries)
        {
            // Render textures keep what was drawn into them; only uploads can be made again.
            if (!entry.IsTarget && _frame - entry.LastUsedFrame > IdleFrames)
            {
                Free(entry);
                _entries.Remove(texture);
            }
        }
    }

    /// <summary>The GPU texture to sample for the engine texture, uploading or refreshing it as needed.</summary>
    public uint TextureId(Texture texture)
    {
        if (texture is RenderTexture rt)
            return Target(rt).Texture.Id;
        var tex = (Texture2D)texture;
        if (!_entries.TryGetValue(tex, out var e))
        {
            e = new Entry { Version = -1 };
            _entries.Add(tex, e);
        }
        e.LastUsedFrame = _frame;
        if (e.Version != tex.version)
            Upload(tex, e);
        return e.Id;
    }

    /// <summary>The framebuffer a camera draws into for the render texture, made or remade at its size.</summary>
    public RL.RenderTexture2D Target(RenderTexture texture)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = -1, IsTarget = true };
            _entries.Add(texture, e);
        }
        e.LastUsedFrame = _frame;
        if (e.Version != texture.version)
        {
            if (e.Width != texture.width || e.Height != texture.height || e.Target.Id == 0)
            {
                Free(e);
                e.Target = ColorTargets.Load(texture.width, texture.height);
                e.Width = texture.width;
                e.Height = texture.height;
                e.HasPixels = false;
            }
            ApplySampling(e.Target.Texture, texture);
            e.Version = texture.version;
        }
        return e.Target;
    }

    /// <summary>Marks the render texture as drawn into, so reading it back gives real pixels.</summary>
    public void MarkDrawn(RenderTexture texture)
    {
        if (_entries.TryGetValue(texture, out var e))
            e.HasPixels = true;
    }

    /// <summary>Copies the render texture's pixels, bottom row first; false when nothing was ever drawn into it.</summary>
    public bool Read(RenderTexture texture, Color32[] into)
    {
        if (!_entries.TryGetValue(texture, out var e) || !e.IsTarget || !e.HasPixels)
            return false;
        int count = e.Width * e.Height;
        if (into.Length < count)
            return false;
        Rlgl.DrawRenderBatchActive();
        var data = (Color32*)Rlgl.ReadTexturePixels(e.Target.Texture.Id, e.Width, e.Height, RL.PixelFormat.UncompressedR8G8B8A8);
        if (data is null)
            return false;
        new ReadOnlySpan<Color32>(data, count).CopyTo(into);
        Rl.MemFree(data);
        return true;
    }

    public void Release(Texture texture)
    {
        if (_entries.Remove(texture, out var e))
            Free(e);
    }

    private static void Upload(Texture2D tex, Entry e)
    {
        fixed (Color32* pixels = tex.pixelData)
        {
            if (e.Id != 0 && e.Width == tex.width && e.Height == tex.height)
            {
                Rlgl.UpdateTexture(e.Id, 0, 0, tex.width, tex.height, RL.PixelFormat.UncompressedR8G8B8A8, pixels);
            }
            else
            {
                Free(e);
                e.Id = Rlgl.LoadTexture(pixels, tex.width, tex.height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
                e.Width = tex.width;
                e.Height = tex.height;
            }
        }
        ApplySampling(new RL.Texture2D { Id = e.Id, Width = e.Width, Height = e.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 }, tex);
        e.Version = tex.version;
    }

    private static void ApplySampling(RL.Texture2D gpu, Texture tex)
    {
        Rl.SetTextureFilter(gpu, tex.filterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        Rl.SetTextureWrap(gpu, tex.wrapMode == TextureWrapMode.Clamp ? RL.TextureWrap.Clamp : RL.TextureWrap.Repeat);
    }

    private static void Free(Entry e)
    {
        if (e.IsTarget)
        {
            if (e.Target.Id != 0)
                Rl.UnloadRenderTexture(e.Target);
            e.Target = default;
        }
        else if (e.Id != 0)
        {
            Rlgl.UnloadTexture(e.Id);
        }
        e.Id = 0;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            Free(e);
        _entries.Clear();
    }
}
