namespace Corvalune.Desktop.Rendering;

/// <summary>GLSL 330 sources of the scene shaders (raylib's attribute and matrix names).</summary>
public static class ShaderSources
{
    /// <summary>Vertex stage shared by lit and unlit surfaces.</summary>
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Directional light with a soft hemispheric ambient, a small highlight and rim, then
    /// emission and distance fog. Texture v runs up as in the engine; raylib rows run down.
    /// LIT_ON and FOG_ON are defined before it is compiled: the uniform tests, or constants.
    /// </summary>
    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform float lit;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord * uvScale + uvOffset;
            vec4 base = texture(texture0, vec2(uv.x, 1.0 - uv.y)) * tint * fragColor;
            vec3 rgb = base.rgb;
            if (LIT_ON)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 v = normalize(viewPos - fragPosition);
                vec3 l = normalize(-lightDir);
                float diffuse = max(dot(n, l), 0.0);
                vec3 h = normalize(l + v);
                float highlight = pow(max(dot(n, h), 0.0), 40.0) * 0.3;
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.35;
                vec3 sky = ambient * (0.7 + 0.3 * n.y);
                rgb = base.rgb * (sky + lightColor * diffuse) + lightColor * highlight + base.rgb * rim;
            }
            rgb += emission;
            if (FOG_ON)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                // Additive light fades out in fog rather than turning fog-coloured.
                rgb = mix(rgb, additive > 0.5 ? vec3(0.0) : fogColor, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>Sky sphere at the far plane: the direction from the camera picks the texel of an equirectangular texture.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // On the far plane: drawn after the opaque surfaces, the depth test leaves what they cover unshaded.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    /// <summary>
    /// Sky as one triangle over the whole view on the far plane: its corners are given in clip
    /// space, and the view ray through each (engine space) comes from the camera's axes, so
    /// the interpolated direction is the pixel's own ray, as on the sphere, without its
    /// thousands of triangles to clip and bin.
    /// </summary>
    public const string SkyScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 rayForward;
        uniform vec3 rayRight;
        uniform vec3 rayUp;
        out vec3 direction;
        void main()
        {
            direction = rayForward + vertexPosition.x * rayRight + vertexPosition.y * rayUp;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Engine-space direction to longitude and latitude (level 0 only, so the seam stays
    /// invisible), plus a layer of pin-sharp stars hashed from the direction: a sky texture
    /// cannot hold stars at screen resolution.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform float starIntensity;
        out vec4 finalColor;
        uvec3 pcg3d(uvec3 v)
        {
            v = v * 1664525u + 1013904223u;
            v.x += v.y * v.z; v.y += v.z * v.x; v.z += v.x * v.y;
            v ^= v >> 16u;
            v.x += v.y * v.z; v.y += v.z * v.x; v.z += v.x * v.y;
            return v;
        }
        vec3 starLayer(vec3 d, float footprint, float scale, float density)
        {
            vec3 p = d * scale;
            vec3 cell = floor(p);
            uvec3 h = pcg3d(uvec3(ivec3(cell) + 65536));
            vec3 r = vec3(h & 0xFFFFu) / 65535.0;
            if (r.x > density) return vec3(0.0);
            vec3 centre = normalize(cell + 0.25 + 0.5 * r) * scale;
            float pixel = max(footprint * scale, 1e-4);
            float dist = length(p - centre) / pixel;
            float y2 = r.y * r.y;
            float glow = exp(-dist * dist * 0.9) * (0.15 + 1.6 * y2 * y2);
            vec3 hue = mix(vec3(0.75, 0.85, 1.0), vec3(1.0, 0.85, 0.7), r.z);
            return hue * glow;
        }
        void main()
        {
            vec3 d = normalize(direction);
            float u = atan(d.x, d.z) / 6.28318531 + 0.5;
            float v = asin(clamp(d.y, -1.0, 1.0)) / 3.14159265 + 0.5;
            vec4 sky = textureLod(texture0, vec2(u, 1.0 - v), 0.0);
            vec3 rgb = sky.rgb * tint.rgb;
            // The sky's alpha marks open space: no stars shine through its planets (nor are they hashed there).
            // A pixel's footprint on the unit sphere, taken outside the branch: derivatives need every pixel of the quad.
            float footprint = length(fwidth(d));
            if (sky.a > 0.0 && starIntensity > 0.0)
            {
                vec3 s = starLayer(d, footprint, 110.0, 0.14) + starLayer(d, footprint, 260.0, 0.1) * 0.6;
                rgb += s * starIntensity * sky.a;
            }
            finalColor = vec4(rgb, 1.0);
        }
        """;
}
