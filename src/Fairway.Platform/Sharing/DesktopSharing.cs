using System.Runtime.InteropServices;
using Fairway.Engine;
using Fairway.Platform.Ui;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Fairway.Platform;

/// <summary>
/// Sharing on the desktop, where there is no share sheet: a picture is saved as a PNG in the
/// pictures folder (a new file each time, never over an earlier one) and its message is put on
/// the clipboard; a link is put on the clipboard. Either way a short notice in the window says
/// where things went.
/// </summary>
public sealed class DesktopSharing : ISharing
{
    private readonly string _folder;
    private readonly IClipboard _clipboard;
    private readonly OverlayLayer _layer;
    private readonly Log _log;

    /// <param name="folder">The pictures folder the PNG files go to.</param>
    /// <param name="clipboard">Where messages and links go.</param>
    /// <param name="layer">Where the notices are shown.</param>
    /// <param name="log">Where saves and failures are written.</param>
    public DesktopSharing(string folder, IClipboard clipboard, OverlayLayer layer, Log log)
    {
        _folder = folder ?? throw new ArgumentNullException(nameof(folder));
        _clipboard = clipboard ?? throw new ArgumentNullException(nameof(clipboard));
        _layer = layer ?? throw new ArgumentNullException(nameof(layer));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Where the pictures go.</summary>
    public string Folder => _folder;

    public ShareResult ShareImage(Texture2D image, string filename, string message, string subject)
    {
        ArgumentNullException.ThrowIfNull(image);
        string name = SafeFiles.SafeName(filename, "screenshot");
        string path;
        try
        {
            var pixels = TopRowFirst(image);
            using var png = SixLabors.ImageSharp.Image.LoadPixelData<Rgba32>(pixels, image.width, image.height);
            path = SafeFiles.WriteNew(_folder, name, ".png", stream => png.SaveAsPng(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"the picture could not be saved in {_folder}: {e.Message}");
            _layer.Notice($"The picture could not be saved: {e.Message}", 5f);
            return new ShareResult(false, null, e.Message);
        }
        // One line: the file's name (the folder is the player's pictures), and the message only if it went onto the clipboard.
        bool copied = !string.IsNullOrEmpty(message) && _clipboard.SetText(message);
        _layer.Notice(copied
            ? $"Saved to Pictures: {Path.GetFileName(path)}  \u00b7  message copied"
            : $"Saved to Pictures: {Path.GetFileName(path)}", 5f);
        _log.Write(LogLevel.Info, $"shared a picture: {path}");
        return new ShareResult(true, path, null);
    }

    public ShareResult ShareURL(string url, string subject)
    {
        if (string.IsNullOrEmpty(url))
            return new ShareResult(false, null, "the link is empty");
        if (!_clipboard.SetText(url))
        {
            _layer.Notice("The link could not be put on the clipboard: " + url, 6f);
            return new ShareResult(false, null, "there is no clipboard to take the link");
        }
        _layer.Notice("Link copied to the clipboard: " + url, 5f);
        _log.Write(LogLevel.Info, $"shared a link: {url}");
        return new ShareResult(true, null, null);
    }

    private static Rgba32[] TopRowFirst(Texture2D image)
    {
        int w = image.width, h = image.height;
        var pixels = new Rgba32[w * h];
        var source = MemoryMarshal.Cast<Color32, Rgba32>(image.pixelData);
        for (int y = 0; y < h; y++)
            source.Slice((h - 1 - y) * w, w).CopyTo(pixels.AsSpan(y * w, w));
        return pixels;
    }
}
