using Pralix.Host;

namespace Pralix.Simulator;

/// <summary>Where a camera is and where it looks, in the terms of <see cref="Pose"/> and <see cref="PtzHead"/>.</summary>
internal readonly record struct Viewpoint(double X, double Y, double Height, double Yaw, double Tilt = 0, double Zoom = 1);

/// <summary>A sky above a level ground with a grid on it.</summary>
internal sealed record GroundScene(Rgb Sky, Rgb Ground, Rgb Line)
{
    public static readonly GroundScene Daylight = new(new(0x4F, 0x73, 0x96), new(0x39, 0x47, 0x3F), new(0x62, 0x77, 0x6A));
    public static readonly GroundScene Lamplight = Daylight with { Ground = new(0x66, 0x70, 0x58), Line = new(0x9C, 0xA8, 0x8C) };
    public static readonly GroundScene Infrared = new(new(0x16, 0x12, 0x2A), new(0x4B, 0x22, 0x50), new(0x98, 0x42, 0x5E));

    private const double CellMetres = 0.5, LevelHorizon = 0.37, FocalLengthInWidths = 0.6;

    public static GroundScene Plain(Rgb colour) => new(colour, colour, colour);

    public void Draw(VideoFrame frame, Viewpoint view)
    {
        var (sky, ground, line) = (Sky.ToYuv(frame.Matrix), Ground.ToYuv(frame.Matrix), Line.ToYuv(frame.Matrix));
        var focal = frame.Width * FocalLengthInWidths * view.Zoom;
        var horizon = frame.Height * LevelHorizon + focal * Math.Tan(view.Tilt);
        Span<byte> cover = stackalloc byte[frame.Width];
        for (var y = 0; y < frame.Height; y++)
        {
            var below = y + 0.5 - horizon;
            var back = below > 0 ? ground : sky;
            if (below > 0 && line != ground)
                CoverOfLines(cover, view, focal, below);
            Blend(frame.Y.AsSpan(y * frame.Width, frame.Width), back.Y, line.Y, cover, step: 1);
            if (y % 2 == 0)
            {
                Blend(frame.U.AsSpan(y / 2 * frame.ChromaWidth, frame.ChromaWidth), back.U, line.U, cover, step: 2);
                Blend(frame.V.AsSpan(y / 2 * frame.ChromaWidth, frame.ChromaWidth), back.V, line.V, cover, step: 2);
            }
        }
    }

    private static void Blend(Span<byte> row, byte back, byte front, ReadOnlySpan<byte> cover, int step)
    {
        for (var x = 0; x < row.Length; x++)
            row[x] = (byte)(back + ((front - back) * cover[x * step] >> 8));
    }

    /// <summary>How much of each pixel of one row the grid covers. A row sees a straight stretch of ground.</summary>
    private static void CoverOfLines(Span<byte> cover, Viewpoint view, double focal, double below)
    {
        var (sin, cos) = Math.SinCos(view.Yaw);
        var cellsPerPixel = view.Height / below / CellMetres;
        cover.Clear();
        AddLines(cover, view.X / CellMetres, cellsPerPixel * focal * cos, cellsPerPixel * sin, below);
        AddLines(cover, view.Y / CellMetres, cellsPerPixel * focal * sin, cellsPerPixel * -cos, below);
    }

    /// <summary>
    /// Along one axis of the grid, in cells: the camera's place, the row's middle from there, and one pixel's step.
    /// </summary>
    private static void AddLines(Span<byte> cover, double camera, double middle, double step, double below)
    {
        var (start, across, down) = ((float)(camera % 1), (float)Math.Abs(step), (float)(1 / below));
        for (var x = 0; x < cover.Length; x++)
        {
            var offset = (float)(middle + (x - cover.Length / 2) * step);
            var pixel = across + MathF.Abs(offset) * down + 1e-6f;
            var distance = MathF.Abs(start + offset - MathF.Round(start + offset));
            // Lines fade towards the horizon, where they would come closer together than the pixels.
            if (distance < 1.5f * pixel && pixel < 0.25f)
                cover[x] = Math.Max(cover[x], (byte)(255 * MathF.Min(1, 1.5f - distance / pixel) * (1 - 4 * pixel)));
        }
    }
}
