/*
 * Owns the GPU targets a frame is drawn into and picks how its edges are smoothed. Each frame, Fit
 * comes first, then the caller turns on the view's texture mode, calls BeginScene, draws the 3D,
 * calls EndScene and draws the interface. Mode steers each of these steps and can drop from Msaa
 * to Fxaa to Off when the driver lacks something, in the constructor or in Fit, so read it
 * afterwards instead of trusting the requested value. Everything here needs a live graphics
 * context, disposal included.
 */
using Fjordheim.Engine.Logging;
using Raylib_cs;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// The off-screen pictures of the window: the view (what the window shows, the
/// interface drawn into it) and, with anti-aliasing, a scene target that the 3D
/// is drawn into first and then resolved into the view. The window's own
/// multisample flag cannot help here: the scene never draws to the window.
/// </summary>
internal sealed unsafe class ViewTargets : IDisposable
{
    /// <summary>
    /// Colour and depth storage both use this count; a framebuffer whose attachments differ in
    /// samples is incomplete.
    /// </summary>
    private const int Samples = 4;
    private const uint GL_RENDERBUFFER = 0x8D41, GL_RGBA8 = 0x8058, GL_DEPTH_COMPONENT24 = 0x81A6;
    private const uint GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const uint GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600;

    private RenderTexture2D _view, _scene;
    /// <summary>
    /// Zero means not created, which is what ReleaseMultisampled tests.
    /// </summary>
    private uint _msaaFbo, _msaaColor, _msaaDepth;
    private Shader _edgeShader;
    private int _texelLoc = -1;
    private GlRenderbuffers? _gl;

    public ViewTargets(AntiAliasing mode)
    {
        Mode = mode;
        if (Mode == AntiAliasing.Msaa && (_gl = GlRenderbuffers.Find()) is null)
        {
            Log.Warning("Multisampling is not available here; smoothing edges with the post pass instead.");
            Mode = AntiAliasing.Fxaa;
        }
        // Tests Mode, not the argument, so a fallback from Msaa just above also gets its shader
        // loaded here.
        if (Mode == AntiAliasing.Fxaa && !LoadEdgeShader()) Mode = AntiAliasing.Off;
        Log.Info($"Anti-aliasing: {Mode}.");
    }

    private bool LoadEdgeShader()
    {
        _edgeShader = Raylib.LoadShaderFromMemory(EdgeSmoothShader.Vertex, EdgeSmoothShader.Fragment);
        // A failed compile can hand back raylib's default shader, which passes as valid, so its id
        // is compared too. Clearing the field then keeps Dispose from touching a shader this class
        // does not own.
        if (!Raylib.IsShaderValid(_edgeShader) || _edgeShader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The edge smoothing shader could not be compiled; drawing hard edges.");
            _edgeShader = default;
            return false;
        }
        _texelLoc = Raylib.GetShaderLocation(_edgeShader, "texel");
        return true;
    }

    public AntiAliasing Mode { get; private set; }
    public RenderTexture2D View => _view;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The size the scene is drawn at: twice the view when supersampling.</summary>
    public Vector2 SceneSize => Mode == AntiAliasing.Supersample ? new Vector2(Width * 2, Height * 2) : new Vector2(Width, Height);

    /// <summary>Makes the targets fit a view of this size; true when they were made anew.</summary>
    public bool Fit(int width, int height)
    {
        // Both sizes start at zero, so the first real size builds the targets and later calls with
        // the same size cost nothing.
        if (width == Width && height == Height) return false;
        // Frees the old targets, so a copy of View taken earlier is dead once this returns true
        // and must be read again.
        Release();
        (Width, Height) = (width, height);
        _view = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        switch (Mode)
        {
            case AntiAliasing.Fxaa:
                _scene = Raylib.LoadRenderTexture(width, height);
                Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
                break;
            case AntiAliasing.Supersample:
                // A 1280x720 view gets a 2560x1440 scene. Drawn back at half size, each view pixel
                // samples the corner where four scene texels meet, and the bilinear filter
                // averages them equally.
                _scene = Raylib.LoadRenderTexture(width * 2, height * 2);
                Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
                break;
            case AntiAliasing.Msaa:
                if (MakeMultisampled(width, height)) break;
                Log.Warning("The graphics driver refused a multisampled target; smoothing edges with the post pass instead.");
                // The constructor loads no edge shader for Msaa, so it is loaded now. The changed
                // Mode stays, so later resizes take the Fxaa or Off path without asking the driver
                // again.
                Mode = LoadEdgeShader() ? AntiAliasing.Fxaa : AntiAliasing.Off;
                if (Mode == AntiAliasing.Fxaa)
                {
                    _scene = Raylib.LoadRenderTexture(width, height);
                    Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
                }
                break;
        }
        return true;
    }

    /// <summary>Called with the view's texture mode on: moves drawing to the scene target.</summary>
    public void BeginScene()
    {
        // With smoothing off there is no scene target, and the 3D goes straight into the view.
        if (Mode == AntiAliasing.Off) return;
        // Sends out queued draws while the view is still bound; left in the batch, they could land
        // in the scene target.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        if (Mode == AntiAliasing.Msaa)
        {
            // The library's texture mode wants only the framebuffer and its size.
            var target = new RenderTexture2D { Id = _msaaFbo, Texture = new Texture2D { Width = Width, Height = Height, Mipmaps = 1 } };
            Raylib.BeginTextureMode(target);
        }
        else Raylib.BeginTextureMode(_scene);
    }

    /// <summary>Resolves the scene into the view and leaves the view's texture mode on for the interface.</summary>
    public void EndScene()
    {
        // Must take the same branch as BeginScene did, so Fit, which can change Mode, must not run
        // between the two.
        if (Mode == AntiAliasing.Off) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        if (Mode == AntiAliasing.Msaa)
        {
            Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, _msaaFbo);
            Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, _view.Id);
            // The blit merges the samples of each pixel into one colour. OpenGL demands equal
            // source and target sizes when the source is multisampled, so this step cannot scale.
            // Only colour is copied; the view's depth does not receive the scene's.
            _gl!.Blit(0, 0, Width, Height, 0, 0, Width, Height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
            Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, 0);
            Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
            Raylib.BeginTextureMode(_view);
            return;
        }
        Raylib.BeginTextureMode(_view);
        // The negative height flips the picture, because OpenGL stores render textures bottom row
        // first.
        var src = new Rectangle(0, 0, _scene.Texture.Width, -_scene.Texture.Height);
        var dst = new Rectangle(0, 0, Width, Height);
        // The scene must replace the view's pixels, alpha included, instead of mixing with them.
        // The quad is only queued by the draw call, so the batch is flushed before blending comes
        // back on.
        Rlgl.DisableColorBlend();
        if (Mode == AntiAliasing.Fxaa)
        {
            // One pixel's step in texture coordinates, such as 1/1280 by 1/720; the Fxaa scene has
            // the view's size, so it fits both.
            var texel = new Vector2(1f / Width, 1f / Height);
            Raylib.BeginShaderMode(_edgeShader);
            Raylib.SetShaderValue(_edgeShader, _texelLoc, texel, ShaderUniformDataType.Vec2);
            Raylib.DrawTexturePro(_scene.Texture, src, dst, Vector2.Zero, 0f, Color.White);
            Raylib.EndShaderMode();
        }
        else Raylib.DrawTexturePro(_scene.Texture, src, dst, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Builds a framebuffer with multisampled colour and depth renderbuffers. On false nothing is
    /// left allocated, and Fit chooses another mode.
    /// </summary>
    private bool MakeMultisampled(int width, int height)
    {
        var gl = _gl!;
        _msaaFbo = Rlgl.LoadFramebuffer();
        if (_msaaFbo == 0) return false;
        uint color, depth;
        gl.Gen(1, &color);
        gl.Bind(GL_RENDERBUFFER, color);
        // Storage applies to whichever renderbuffer is bound, so each one is bound before its own
        // call.
        gl.Storage(GL_RENDERBUFFER, Samples, GL_RGBA8, width, height);
        gl.Gen(1, &depth);
        gl.Bind(GL_RENDERBUFFER, depth);
        gl.Storage(GL_RENDERBUFFER, Samples, GL_DEPTH_COMPONENT24, width, height);
        gl.Bind(GL_RENDERBUFFER, 0);
        (_msaaColor, _msaaDepth) = (color, depth);
        Rlgl.EnableFramebuffer(_msaaFbo);
        Rlgl.FramebufferAttach(_msaaFbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(_msaaFbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool ok = Rlgl.FramebufferComplete(_msaaFbo);
        Rlgl.DisableFramebuffer();
        // The fields already hold the new names, so the shared clean-up can free a half-usable
        // target.
        if (!ok) ReleaseMultisampled();
        return ok;
    }

    private void ReleaseMultisampled()
    {
        if (_msaaFbo != 0) Rlgl.UnloadFramebuffer(_msaaFbo);
        // Delete wants an address, and a local has one without pinning this object. A nonzero name
        // can only come from MakeMultisampled, so _gl is set whenever it is used here.
        uint color = _msaaColor, depth = _msaaDepth;
        if (color != 0) _gl!.Delete(1, &color);
        if (depth != 0) _gl!.Delete(1, &depth);
        (_msaaFbo, _msaaColor, _msaaDepth) = (0, 0, 0);
    }

    private void Release()
    {
        if (_view.Id != 0) Raylib.UnloadRenderTexture(_view);
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        ReleaseMultisampled();
        (_view, _scene) = (default, default);
    }

    public void Dispose()
    {
        Release();
        // The shader does not depend on the view's size, so Release leaves it alone on a resize
        // and it goes only here.
        if (_edgeShader.Id != 0 && _edgeShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_edgeShader);
    }

    /// <summary>
    /// The few renderbuffer calls the library's own wrapper lacks, read from the
    /// function pointers its loader filled in (exported by the library).
    /// </summary>
    private sealed class GlRenderbuffers
    {
        /// <summary>
        /// These signatures must match the OpenGL functions exactly; the casts in Find are
        /// unchecked, and a mismatch would corrupt the call.
        /// </summary>
        public delegate* unmanaged<int, uint*, void> Gen;
        public delegate* unmanaged<uint, uint, void> Bind;
        public delegate* unmanaged<uint, int, uint, int, int, void> Storage;
        public delegate* unmanaged<int, uint*, void> Delete;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> Blit;

        public static GlRenderbuffers? Find()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
            // Each export is a variable that holds the function's address, not the function, hence
            // the extra read. A missing export and an unfilled variable both give 0, so Find has
            // to run after the window has loaded OpenGL.
            nint Pointer(string name) => NativeLibrary.TryGetExport(lib, name, out var slot) ? *(nint*)slot : 0;
            nint gen = Pointer("glad_glGenRenderbuffers"), bind = Pointer("glad_glBindRenderbuffer"),
                storage = Pointer("glad_glRenderbufferStorageMultisample"), delete = Pointer("glad_glDeleteRenderbuffers"),
                blit = Pointer("glad_glBlitFramebuffer");
            // One missing function rules out multisampling altogether, so callers never need to
            // test single pointers.
            if (gen == 0 || bind == 0 || storage == 0 || delete == 0 || blit == 0) return null;
            return new GlRenderbuffers
            {
                Gen = (delegate* unmanaged<int, uint*, void>)gen,
                Bind = (delegate* unmanaged<uint, uint, void>)bind,
                Storage = (delegate* unmanaged<uint, int, uint, int, int, void>)storage,
                Delete = (delegate* unmanaged<int, uint*, void>)delete,
                Blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit,
            };
        }
    }
}
