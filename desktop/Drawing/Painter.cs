/*
 * Turns a list of pixel-space commands into SDL render calls, in list order, so that later
 * commands cover earlier ones. Paint blackens the surroundings of the viewport, then sets the clip
 * and paints command by command. Boxes are put together from fills and four copied corners; the
 * other kinds are one texture each, fetched from the cache, tinted and copied. It does not present
 * the frame, which is left to the caller.
 */
using Pralix.Host;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Pralix.Desktop;

/// <summary>
/// Carries out draw commands. Only video is ever scaled: all else is copied pixel for pixel, which is sharp and fast.
/// </summary>
internal sealed unsafe class Painter(SDL_Renderer* renderer, TextureCache textures)
{
    private static readonly SKSizeI Tile = new(256, 32);

    private readonly bool isSoftware = SDL_GetRendererName(renderer) == "software";

    /// <param name="ui">Is told of a command that fails; the others are painted all the same.</param>
    public void Paint(List<DrawCommand> commands, Viewport viewport, UiThread ui)
    {
        SDL_SetRenderClipRect(renderer, null);
        // Must run while no clip is set, because these bars lie outside the viewport.
        FillAround(viewport.Area, new(0, 0, viewport.Width, viewport.Height), Color.Black);
        SKRectI clip = default;
        foreach (var command in commands)
        {
            // SDL is told of a clip only when it differs from the one before.
            if (command.Clip != clip)
            {
                clip = command.Clip;
                var rect = clip.ToSdl();
                SDL_SetRenderClipRect(renderer, &rect);
            }
            try
            {
                Paint(command);
            }
            catch (Exception e)
            {
                ui.Report("Painting", e);
            }
        }
    }

    private void Paint(in DrawCommand command)
    {
        var (look, area, _, tint, _) = command;
        if (look.Kind == DrawKind.Box)
        {
            PaintBox(area, look.Box);
            return;
        }
        var texture = look.Source is VideoFeed feed ? textures.Get(feed) : textures.Get(look);
        // The command gives only the point where the baseline begins; the texture knows its own
        // extent. With a start of (10, 30) and an offset of (-1, -12), the copy lands at (9, 18).
        if (look.Kind == DrawKind.Text)
            area = SKRectI.Create(area.Location + new SKSizeI(texture.Offset), texture.Size);
        // Texts are rasterised in white, so multiplying by the tint gives exactly the wanted
        // colour. The modulation stays with the texture, which may be shared, so it is set before
        // every copy.
        SDL_SetTextureColorMod(texture.Handle, tint.R, tint.G, tint.B);
        SDL_SetTextureAlphaMod(texture.Handle, tint.A);
        Copy(texture, SKRectI.Create(texture.Size), area);
    }

    /// <summary>Four rasterised corners with plain fills between them, so that one texture serves a box of any size.</summary>
    private void PaintBox(SKRectI area, BoxStyle style)
    {
        // The corner must hold both the curve and the full border. A box of 100 by 40 with radius
        // 8 and border 1 has corners of 8: the middle band spans rows 8 to 32, and the top and
        // bottom strips span columns 8 to 92.
        var (border, corner) = ((int)style.BorderWidth, (int)Math.Max(style.Radius, style.BorderWidth));
        var (left, top, right, bottom) = (area.Left + corner, area.Top + corner, area.Right - corner, area.Bottom - corner);
        // The three fills and the corners do not overlap, otherwise a translucent colour would be
        // blended twice and show seams.
        Fill(new(area.Left, top, area.Right, bottom), style.Fill);
        // A corner of 0 means that the border is 0 as well, so the fill above was the whole box.
        if (corner == 0)
            return;
        Fill(new(left, area.Top, right, top), style.Fill);
        Fill(new(left, bottom, right, area.Bottom), style.Fill);

        Fill(new(left, area.Top, right, area.Top + border), style.Border);
        Fill(new(left, area.Bottom - border, right, area.Bottom), style.Border);
        Fill(new(area.Left, top, area.Left + border, bottom), style.Border);
        Fill(new(area.Right - border, top, area.Right, bottom), style.Border);

        // The texture is the smallest box of this style, two corners wide and high. Its quarters
        // are copied in the order top left, top right, bottom left, bottom right.
        var corners = textures.Get(new Look(DrawKind.Box, Size: new(2 * corner, 2 * corner), Box: style));
        for (var i = 0; i < 4; i++)
        {
            var (column, row) = (i % 2, i / 2);
            Copy(corners, SKRectI.Create(column * corner, row * corner, corner, corner),
                SKRectI.Create(column == 0 ? area.Left : right, row == 0 ? area.Top : bottom, corner, corner));
        }
    }

    private void FillAround(SKRectI inner, SKRectI outer, Color color)
    {
        // The strips overlap where they meet, which only an opaque colour hides. Where inner
        // touches outer a strip is empty, and Fill drops it.
        Fill(outer with { Bottom = inner.Top }, color);
        Fill(outer with { Top = inner.Bottom }, color);
        Fill(outer with { Right = inner.Left }, color);
        Fill(outer with { Left = inner.Right }, color);
    }

    private void Fill(SKRectI area, Color color)
    {
        if (color.A == 0 || area.Width <= 0 || area.Height <= 0)
            return;
        var rect = area.ToSdlFloat();
        // The tile has 8192 pixels. A translucent area of 100 by 100 is larger and gets tiled; one
        // of 90 by 90, with 8100, is filled directly.
        if (isSoftware && color.A < 255 && area.Width * area.Height > Tile.Width * Tile.Height)
        {
            // In software SDL blends a texture with vector instructions, but a fill pixel by pixel.
            var tile = textures.Get(new Look(DrawKind.Box, Size: Tile, Box: new(color, BorderWidth: 0)));
            SDL_RenderTextureTiled(renderer, tile.Handle, null, 1, &rect);
            return;
        }
        var blending = color.A == 255 ? SDL_BlendMode.SDL_BLENDMODE_NONE : SDL_BlendMode.SDL_BLENDMODE_BLEND;
        SDL_SetRenderDrawBlendMode(renderer, blending);
        SDL_SetRenderDrawColor(renderer, color.R, color.G, color.B, color.A);
        SDL_RenderFillRect(renderer, &rect);
    }

    private void Copy(Texture texture, SKRectI part, SKRectI area)
    {
        var (from, to) = (part.ToSdlFloat(), area.ToSdlFloat());
        SDL_RenderTexture(renderer, texture.Handle, &from, &to);
    }
}
