using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws a draw list with rlgl: pixel projection with the origin top-left, one texture bind per batch,
/// a scissor rectangle per clip, alpha blending. Indexed triangles are expanded to rlgl's vertex stream.
/// </summary>
internal sealed class RlglDrawListRenderer(TextureCache textures)
{
    // Vertices sent between two checks of rlgl's batch buffer: a whole number of triangles.
    private const int VerticesPerLimitCheck = 3 * 256;

    public void Draw(DrawList list, int width, int height)
    {
        BeginFrame(list.ClearColor.ToColor32(), width, height);
        var vertices = list.Vertices;
        var indices = list.Indices;
        RectInt? activeClip = null;
        foreach (var batch in list.Batches)
        {
            if (batch.IndexCount < 3 || batch.Clip is { Width: <= 0 } or { Height: <= 0 })
                continue;
            if (batch.Clip != activeClip)
            {
                ApplyClip(batch.Clip, height);
                activeClip = batch.Clip;
            }
            BeginTriangles(TextureFor(batch.Texture));
            int end = batch.IndexStart + batch.IndexCount / 3 * 3;
            for (int i = batch.IndexStart; i < end; i++)
            {
                if ((i - batch.IndexStart) % VerticesPerLimitCheck == 0)
                    Rlgl.CheckRenderBatchLimit(Math.Min(VerticesPerLimitCheck, end - i));
                ref readonly var v = ref vertices[indices[i]];
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>The scissor box for a clip in draw-list pixels (origin top-left) on a framebuffer whose origin is bottom-left.</summary>
    internal static RectInt ToScissor(RectInt clip, int framebufferHeight) =>
        new(clip.X, framebufferHeight - clip.YMax, clip.Width, clip.Height);

    private static void BeginFrame(Color32 clear, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(clear.R, clear.G, clear.B, clear.A);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    private static void ApplyClip(RectInt? clip, int height)
    {
        // The scissor state applies to everything not yet drawn, so what is queued goes out first.
        Rlgl.DrawRenderBatchActive();
        if (clip is not { } rect)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var box = ToScissor(rect, height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X, box.Y, box.Width, box.Height);
    }

    /// <summary>
    /// Opens a triangle run drawn with the texture. rlgl opens a new draw call in quad mode when the texture
    /// changes, and Begin resets the texture to its default when the mode changes, so the texture is set
    /// on both sides of Begin: whichever call opened the draw call, it ends in triangle mode with this texture.
    /// </summary>
    private static void BeginTriangles(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
    }

    private uint TextureFor(Texture2D? texture)
    {
        uint id = texture is null ? 0 : textures.Resolve(texture);
        // rlgl's default texture is a 1x1 white: untextured triangles draw their vertex colour.
        return id != 0 ? id : Rlgl.GetTextureIdDefault();
    }
}
