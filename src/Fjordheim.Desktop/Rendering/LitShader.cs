/*
 * Holds the GLSL source of the lighting shader and the attribute locations that GpuMesh uses to
 * attach its instance buffer. The vertex stage places each copy with its own matrix and passes on
 * world position, normal, untransformed position and colour; the fragment stage shades it or draws
 * a soft blob, then applies fog to both.
 */
namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// The one lighting shader: instanced primitives with a colour each, a soft
/// half-Lambert sun with sky/ground ambient, distance fog, and a mode for the
/// soft blob shadows; up to <see cref="MaxPointLights"/> point lights (torches, fires) add
/// their warm pools on top.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// Must equal the array sizes written as 4 in the fragment source, and pointCount must not
    /// exceed it, or the loop would read past the arrays.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// Repeated as a plain number in the vertex source; both have to change together, as with the
    /// colour below.
    /// </summary>
    public const int InstanceModelLocation = 10; // a mat4 takes 10..13
    public const int InstanceColorLocation = 14;

    /// <summary>
    /// Normals use the inverse transpose of the matrix so that they stay perpendicular to faces
    /// under uneven scaling.
    /// </summary>
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceModel;
        layout(location = 14) in vec4 instanceColor;
        uniform mat4 viewProj;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec3 localPos;
        out vec4 tint;
        void main()
        {
            vec4 w = instanceModel * vec4(vertexPosition, 1.0);
            worldPos = w.xyz;
            localPos = vertexPosition;
            worldNormal = transpose(inverse(mat3(instanceModel))) * vertexNormal;
            tint = instanceColor;
            gl_Position = viewProj * w;
        }
        """;

    /// <summary>
    /// In mode 1 the blob is solid up to 0.125 units from the mesh's own centre and gone at 0.5,
    /// since the distance is doubled. Otherwise lightDir is the way the light travels: a face
    /// towards it gets 1, one side-on 0.5 squared = 0.25, one turned away 0. A point light at half
    /// its range gives 0.5 squared = 0.25 of its colour, before the facing term. Fog runs from
    /// fogParams.x to fogParams.y, which must be the larger, with z as its greatest strength; alpha
    /// is left alone.
    /// </summary>
    public const string Fragment =
        """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec3 localPos;
        in vec4 tint;
        uniform vec3 cameraPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int mode;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        out vec4 finalColor;
        void main()
        {
            vec4 c;
            if (mode == 1)
            {
                float d = length(localPos.xz) * 2.0;
                c = vec4(tint.rgb, tint.a * (1.0 - smoothstep(0.25, 1.0, d)));
            }
            else
            {
                vec3 n = normalize(worldNormal);
                // Half-Lambert keeps the shaded side readable: low-poly faces step
                // from light to dark without ever going black.
                float wrap = dot(n, -lightDir) * 0.5 + 0.5;
                float diffuse = wrap * wrap;
                vec3 hemi = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                vec3 light = hemi * ambient + lightColor * diffuse * (1.0 - ambient * 0.6);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 to = pointPos[i] - worldPos;
                    float d = length(to);
                    // A smooth fall to nothing at the range, and the same soft wrap as the sun.
                    float fall = clamp(1.0 - d / max(pointRange[i], 0.001), 0.0, 1.0);
                    float face = dot(n, to / max(d, 0.0001)) * 0.5 + 0.5;
                    light += pointColor[i] * fall * fall * face;
                }
                c = vec4(tint.rgb * light, tint.a);
            }
            float fog = smoothstep(fogParams.x, fogParams.y, length(worldPos - cameraPos)) * fogParams.z;
            c.rgb = mix(c.rgb, fogColor, fog);
            finalColor = c;
        }
        """;
}
