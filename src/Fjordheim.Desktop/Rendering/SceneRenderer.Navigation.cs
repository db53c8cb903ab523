/*
 * Draws a debug layer over the finished 3D view, while its depth buffer is still there to test
 * against. DrawNavigation leaves unless the layer is switched on and a grid is built, lets
 * RefreshNavTexture bring the cell texture up to date, then draws one ground quad and the agents'
 * lines through rlgl. It saves and puts back the matrices and render state it changes.
 * DisposeNavigation frees the texture.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Navigation;
using Raylib_cs;
using System.Numerics;

namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// The navigation view (F3 or --nav-debug): the walkable area laid over the
/// ground as one texture of a texel a cell, and every agent's ring and path.
/// Red cells are shut to every agent, amber ones only to the wider classes, the
/// faint blue rest is open. The texture is refilled only when the area changes.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private Texture2D _navTexture;
    /// <summary>
    /// Size of the loaded texture in cells; a width of 0 also means that no texture exists, which
    /// decides whether there is one to unload.
    /// </summary>
    private int _navTexW, _navTexH;
    private int _navVersion = -1;
    private NavWorld? _navShown;
    private byte[] _navPixels = [];

    public bool ShowNavigation { get; set; }

    private void DrawNavigation(Runtime runtime, Matrix4x4 view, Matrix4x4 proj)
    {
        if (!ShowNavigation || NavWorld.Of(runtime) is not { } nav || !nav.Grid.IsBuilt) return;
        RefreshNavTexture(nav);
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        // Vertices already batched are drawn with the matrices in force at the flush, so they must
        // go out before the matrices change. System.Numerics keeps translation in the last row,
        // hence the transposes for raylib.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        var grid = nav.Grid;
        float y = grid.GroundY + 0.04f;
        var lo = grid.Min;
        var hi = grid.Max;
        Rlgl.SetTexture(_navTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The grid's corners are 2D, their Y being world Z. Texel row 0 lies at lo.Y, matching the
        // row order RefreshNavTexture writes.
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(lo.X, y, lo.Y);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(lo.X, y, hi.Y);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(hi.X, y, hi.Y);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(hi.X, y, lo.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);

        Rlgl.SetLineWidth(2f);
        Rlgl.Begin(DrawMode.Lines);
        var agents = nav.Agents;
        float ly = grid.GroundY + 0.08f;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            var p = a.Node.Position;
            Rlgl.Color4ub(40, 230, 255, 255);
            const int Segments = 12;
            for (int s = 0; s < Segments; s++)
            {
                // Twelve chords of 30 degrees each; the last ends at a full turn and closes the
                // ring.
                float t0 = s * MathF.Tau / Segments, t1 = (s + 1) * MathF.Tau / Segments;
                Rlgl.Vertex3f(p.X + MathF.Cos(t0) * a.Radius, ly, p.Z + MathF.Sin(t0) * a.Radius);
                Rlgl.Vertex3f(p.X + MathF.Cos(t1) * a.Radius, ly, p.Z + MathF.Sin(t1) * a.Radius);
            }
            // The ring is drawn by now; an agent with fewer than two corners or none left to reach
            // gets no path lines.
            if (a.CornerCount < 2 || a.NextCorner >= a.CornerCount) continue;
            // The leg being walked, then the rest of the path.
            Rlgl.Color4ub(255, 235, 60, 255);
            var from = p;
            for (int c = a.NextCorner; c < a.CornerCount; c++)
            {
                var to = a.GetCorner(c);
                Rlgl.Vertex3f(from.X, ly, from.Z);
                Rlgl.Vertex3f(to.X, ly, to.Z);
                from = to;
            }
        }
        Rlgl.End();
        // Line width applies when the batch is flushed, so the lines must be drawn before the
        // width, depth and culling state go back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    private void RefreshNavTexture(NavWorld nav)
    {
        var grid = nav.Grid;
        if (ReferenceEquals(nav, _navShown) && nav.Version == _navVersion && grid.Width == _navTexW && grid.Height == _navTexH) return;
        if (grid.Width != _navTexW || grid.Height != _navTexH)
        {
            if (_navTexW > 0) Raylib.UnloadTexture(_navTexture);
            var image = Raylib.GenImageColor(grid.Width, grid.Height, new Raylib_cs.Color(0, 0, 0, 0));
            _navTexture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_navTexture, TextureFilter.Point);
            (_navTexW, _navTexH) = (grid.Width, grid.Height);
            _navPixels = new byte[grid.Width * grid.Height * 4];
        }
        // Class 0 decides red and class 1 decides amber. With a single class this becomes 0, both
        // tests agree and no cell turns amber.
        int wide = Math.Min(1, grid.ClassCount - 1);
        for (int z = 0; z < grid.Height; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                // Four bytes a cell, row by row: in a grid 10 wide, cell x 3, z 2 starts at (2 *
                // 10 + 3) * 4 = 92.
                int o = (z * grid.Width + x) * 4;
                if (!grid.IsWalkable(x, z, 0)) { _navPixels[o] = 230; _navPixels[o + 1] = 50; _navPixels[o + 2] = 40; _navPixels[o + 3] = 150; }
                else if (!grid.IsWalkable(x, z, wide)) { _navPixels[o] = 245; _navPixels[o + 1] = 170; _navPixels[o + 2] = 40; _navPixels[o + 3] = 130; }
                else { _navPixels[o] = 70; _navPixels[o + 1] = 190; _navPixels[o + 2] = 235; _navPixels[o + 3] = 60; }
            }
        }
        fixed (byte* pixels = _navPixels) Raylib.UpdateTexture(_navTexture, pixels);
        _navShown = nav;
        _navVersion = nav.Version;
    }

    private void DisposeNavigation()
    {
        if (_navTexW > 0) Raylib.UnloadTexture(_navTexture);
        // Zero sizes make a later refresh create a new texture instead of updating the freed one.
        _navTexW = _navTexH = 0;
    }
}
