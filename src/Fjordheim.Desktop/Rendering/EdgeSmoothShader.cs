namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// The post pass for <see cref="AntiAliasing.Fxaa"/>: where the brightness
/// changes sharply across a pixel's corners, the pixel is blended along the
/// edge (never across it), and kept as it is when the blend would leave the
/// local range of brightness. Nine texture reads a pixel.
/// </summary>
internal static class EdgeSmoothShader
{
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const float SPAN = 8.0;
        const float FLOOR = 1.0 / 128.0;
        const float SHARE = 1.0 / 8.0;
        float brightness(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 centre = texture(texture0, uv).rgb;
            float nw = brightness(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float ne = brightness(texture(texture0, uv + vec2( 1.0, -1.0) * texel).rgb);
            float sw = brightness(texture(texture0, uv + vec2(-1.0,  1.0) * texel).rgb);
            float se = brightness(texture(texture0, uv + vec2( 1.0,  1.0) * texel).rgb);
            float m = brightness(centre);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            // The edge runs across the steepest change; blend along it.
            vec2 along = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float damp = max((nw + ne + sw + se) * 0.25 * SHARE, FLOOR);
            float scale = 1.0 / (min(abs(along.x), abs(along.y)) + damp);
            along = clamp(along * scale, vec2(-SPAN), vec2(SPAN)) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - along / 6.0).rgb + texture(texture0, uv + along / 6.0).rgb);
            vec3 wide = near * 0.5 + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
            float b = brightness(wide);
            finalColor = vec4((b < lo || b > hi) ? near : wide, 1.0);
        }
        """;
}
