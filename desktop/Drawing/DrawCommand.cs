using Pralix.Host;
using SkiaSharp;

namespace Pralix.Desktop;

internal enum DrawKind { Box, Text, Sprite, Bitmap, Video }

/// <summary>What a texture shows, in pixels. Equal looks give equal pixels, so this is also the key of the cache.</summary>
/// <param name="Source">The text, the artwork's name, the bitmap or the feed.</param>
internal readonly record struct Look(
    DrawKind Kind, object? Source = null, SKSizeI Size = default, Font Font = default, BoxStyle Box = default);

/// <summary>One step of a frame, in pixels. A text's area is only the point where its baseline begins.</summary>
internal readonly record struct DrawCommand(Look Look, SKRectI Area, SKRectI Clip, Color Tint, long VideoFrame);

/// <summary>The work done so far: the frames that had to be drawn, and what was rasterised and uploaded for them.</summary>
public sealed class DrawCounts
{
    public long Frames { get; internal set; }

    public long Texts { get; internal set; }

    /// <summary>Boxes' corners, artwork and bitmaps.</summary>
    public long Shapes { get; internal set; }

    public long VideoFrames { get; internal set; }

    /// <summary>The textures that are held now.</summary>
    public int Textures { get; internal set; }
}
