/*
 * Chooses which point lights reach the lighting shader and uploads them as parallel uniform
 * arrays. The scene walk fills _pointLights, and SetPointLights then keeps the nearest ones in
 * fixed slots, asking Farthest which slot to give up once they are full. It must run after
 * _cameraPos is set and while the shader is enabled.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Raylib_cs;

namespace Fjordheim.Desktop.Rendering;

// The torches and fires of the scene: the few nearest the camera light it, the
// rest would be too far off to show anyway.
internal sealed unsafe partial class SceneRenderer
{
    private readonly List<PointLight> _pointLights = new();
    private readonly Vector3[] _pointPos = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    private readonly float[] _pointRange = new float[LitShader.MaxPointLights];
    /// <summary>
    /// Squared distance to the camera for each slot; it is only compared, so no root is needed, and
    /// it is not uploaded.
    /// </summary>
    private readonly float[] _pointDistance = new float[LitShader.MaxPointLights];
    private int _locPointCount = -1, _locPointPos = -1, _locPointColor = -1, _locPointRange = -1;

    /// <summary>How many point lights lit the last frame.</summary>
    public int LastPointLights { get; private set; }

    private void FindPointLightUniforms()
    {
        _locPointCount = Raylib.GetShaderLocation(_shader, "pointCount");
        _locPointPos = Raylib.GetShaderLocation(_shader, "pointPos");
        _locPointColor = Raylib.GetShaderLocation(_shader, "pointColor");
        _locPointRange = Raylib.GetShaderLocation(_shader, "pointRange");
    }

    private void SetPointLights()
    {
        int count = 0;
        for (int i = 0; i < _pointLights.Count; i++)
        {
            var p = _pointLights[i];
            // A wobble may swing below nothing: that is a dark moment, not a light that darkens.
            float intensity = MathF.Max(0f, p.Intensity);
            if (intensity <= 0f || p.Range <= 0f) continue;
            var pos = p.Node.Position;
            float d = Vector3.DistanceSquared(pos, _cameraPos);
            int slot;
            if (count < LitShader.MaxPointLights) slot = count++;
            else
            {
                // With slots at squared distances 4, 25 and 9 all taken, a light at 16 replaces
                // the 25, while one at 30 is skipped.
                slot = Farthest(count);
                if (_pointDistance[slot] <= d) continue;
            }
            _pointPos[slot] = pos;
            _pointColor[slot] = new Vector3(p.Color.R, p.Color.G, p.Color.B) * intensity;
            _pointRange[slot] = p.Range;
            _pointDistance[slot] = d;
        }
        LastPointLights = count;
        // The count is sent even when it is 0, otherwise the shader would keep the previous
        // frame's number.
        SetInt(_locPointCount, count);
        if (count == 0) return;
        // Only the first count entries are sent; slots beyond them may still hold lights of
        // earlier frames.
        fixed (Vector3* pos = _pointPos) if (_locPointPos >= 0) Rlgl.SetUniform(_locPointPos, pos, (int)ShaderUniformDataType.Vec3, count);
        fixed (Vector3* col = _pointColor) if (_locPointColor >= 0) Rlgl.SetUniform(_locPointColor, col, (int)ShaderUniformDataType.Vec3, count);
        fixed (float* range = _pointRange) if (_locPointRange >= 0) Rlgl.SetUniform(_locPointRange, range, (int)ShaderUniformDataType.Float, count);
    }

    /// <summary>
    /// Needs count to be at least 1; on a tie the lowest slot wins.
    /// </summary>
    private int Farthest(int count)
    {
        int far = 0;
        for (int i = 1; i < count; i++) if (_pointDistance[i] > _pointDistance[far]) far = i;
        return far;
    }
}
