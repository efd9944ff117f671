using System.Numerics;
using Raylib_cs;
using Engine.Raylib;
using RL = Raylib_cs.Raylib;
using static Tollipan.Bench.Rendering.RecordedFrame;

namespace Tollipan.Bench.Rendering;

/// <summary>
/// A frame as a program written straight on raylib would draw it, in two ways: the recorded primitives and text
/// straight into the window, scaled from the virtual screen by a 2D camera (<see cref="DirectFrame"/>), or into a
/// render texture of the virtual screen that is then scaled into the window (<see cref="TextureFrame"/>, the way
/// the game's window draws today).
/// </summary>
public sealed unsafe class BareRaylibLoop : IDisposable
{
    const int RL_TRIANGLES = 0x0004;

    readonly Command[] m_Commands;
    readonly RenderTexture2D m_Target;
    readonly TextFont m_Font;
    readonly int m_Width;
    readonly int m_Height;

    public BareRaylibLoop(IReadOnlyList<Command> commands, int width, int height)
    {
        m_Commands = commands.ToArray();
        m_Width = width;
        m_Height = height;
        m_Target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(m_Target.Texture, TextureFilter.Bilinear);
        // The window's own font, loaded as the window loads it: the same glyphs, packed and filtered the same way.
        m_Font = TextFont.Load();
    }

    public void DirectFrame() => Direct(capture: false);

    public void TextureFrame() => ThroughTexture(capture: false);

    /// <summary>A direct frame, and the window's pixels as it shows them.</summary>
    public Image DirectFrameCaptured() => Direct(capture: true);

    /// <summary>A frame through the render texture, and the window's pixels as it shows them.</summary>
    public Image TextureFrameCaptured() => ThroughTexture(capture: true);

    /// <summary>The render texture as the last <see cref="TextureFrame"/> left it, upright, its colours alone as the game's own screenshots keep them.</summary>
    public Image CaptureTexture()
    {
        var image = RL.LoadImageFromTexture(m_Target.Texture);
        RL.ImageFlipVertical(ref image);
        // Blending leaves the texture's alpha below one under anything translucent; a window shows no alpha.
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    Image Direct(bool capture)
    {
        var (scale, x, y) = Fit();
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        RL.BeginMode2D(new Camera2D(new Vector2(x, y), Vector2.Zero, 0f, scale));
        Rlgl.DisableBackfaceCulling();   // as the game's window draws: a strip's triangles alternate their winding
        Replay(scale, x, y);
        RL.EndMode2D();
        return Present(capture);
    }

    Image ThroughTexture(bool capture)
    {
        RL.BeginTextureMode(m_Target);
        RL.ClearBackground(Color.Black);
        Rlgl.DisableBackfaceCulling();
        Replay(1f, 0f, 0f);
        RL.EndTextureMode();

        var (scale, x, y) = Fit();
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        RL.DrawTexturePro(m_Target.Texture, new Rectangle(0, 0, m_Width, -m_Height), new Rectangle(x, y, m_Width * scale, m_Height * scale), Vector2.Zero, 0f, Color.White);
        return Present(capture);
    }

    /// <summary>The virtual screen fitted into the window: scale and top-left corner.</summary>
    (float Scale, float X, float Y) Fit()
    {
        var scale = Math.Min(RL.GetScreenWidth() / (float)m_Width, RL.GetScreenHeight() / (float)m_Height);
        return (scale, (RL.GetScreenWidth() - m_Width * scale) / 2f, (RL.GetScreenHeight() - m_Height * scale) / 2f);
    }

    static Image Present(bool capture)
    {
        // Read back before the swap (afterwards the back buffer holds nothing defined), once the batch is drawn.
        if (capture) Rlgl.DrawRenderBatchActive();
        var image = capture ? RL.LoadImageFromScreen() : default;
        RL.EndDrawing();
        return image;
    }

    /// <param name="scale">Window pixels per virtual pixel; scissor boxes are in window pixels, so they are mapped by hand.</param>
    void Replay(float scale, float x, float y)
    {
        foreach (ref readonly var c in m_Commands.AsSpan())
        {
            switch (c.Kind)
            {
                case Kind.Clear: RL.ClearBackground(c.Color); break;
                case Kind.Circle: RL.DrawCircleSector(c.A, c.F1, 0f, 360f, 0, c.Color); break;
                case Kind.Ring: RL.DrawRing(c.A, c.F1, c.F2, 0f, 360f, 0, c.Color); break;
                case Kind.Fan:
                    fixed (Vector2* p = c.Points) RL.DrawTriangleFan(p, c.Points!.Length, c.Color);
                    break;
                case Kind.Strip:
                    fixed (Vector2* p = c.Points) RL.DrawTriangleStrip(p, c.Points!.Length, c.Color);
                    break;
                case Kind.Line: RL.DrawLineEx(c.A, c.B, c.F1, c.Color); break;
                case Kind.Triangle:
                    Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                    Rlgl.Begin(RL_TRIANGLES);
                    Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A); Rlgl.Vertex2f(c.A.X, c.A.Y);
                    Rlgl.Color4ub(c.Color2.R, c.Color2.G, c.Color2.B, c.Color2.A); Rlgl.Vertex2f(c.B.X, c.B.Y);
                    Rlgl.Color4ub(c.Color3.R, c.Color3.G, c.Color3.B, c.Color3.A); Rlgl.Vertex2f(c.C.X, c.C.Y);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case Kind.Rect: RL.DrawRectangleRec(c.Rect, c.Color); break;
                case Kind.RoundedRect: RL.DrawRectangleRounded(c.Rect, c.F1, 0, c.Color); break;
                case Kind.RectLines: RL.DrawRectangleLinesEx(c.Rect, c.F2, c.Color); break;
                case Kind.RoundedRectLines: RL.DrawRectangleRoundedLinesEx(c.Rect, c.F1, 0, c.F2, c.Color); break;
                case Kind.Text:
                    fixed (byte* p = c.Text) RL.DrawTextEx(m_Font.Font, (sbyte*)p, c.A, c.F1, c.F2, c.Color);
                    break;
                case Kind.Scissor:
                    var x0 = (int)MathF.Floor(x + c.X * scale);
                    var y0 = (int)MathF.Floor(y + c.Y * scale);
                    RL.BeginScissorMode(x0, y0, (int)MathF.Ceiling(x + (c.X + c.W) * scale) - x0, (int)MathF.Ceiling(y + (c.Y + c.H) * scale) - y0);
                    break;
                case Kind.EndScissor: RL.EndScissorMode(); break;
            }
        }
    }

    public void Dispose()
    {
        m_Font.Dispose();
        RL.UnloadRenderTexture(m_Target);
    }
}
