namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// GLSL of the shader meshes are drawn with: a directional light with ambient fill, an unlit switch for effects and
/// ground marks, and with FOG defined linear distance fog; with GROUND_CLIP defined it drops the pixels outside the
/// ground area a mark may cover. Both are compiled in only where needed: a pixel's fog costs a software rasteriser
/// about a sixth of a frame, and a shader that may discard pixels keeps it from writing depth early. With UNTEXTURED
/// defined it skips the texture, for the materials that have none (a texture read is the costliest step of a pixel
/// on a software rasteriser). The same source compiled with MONOCHROME defined is the "MonoChrome" shader (a grey
/// blend by the "_TransitionValue" and "_BlendColor" material properties), and with SPHERICAL_MASK the mask-aware
/// one (full colour inside the sphere of the global "_GLOBALMask..." values, grey outside).
/// </summary>
internal static class LitShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef VERTEX_COLOR
        in vec4 vertexColor;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        uniform vec4 colDiffuse;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        flat out float fragAlpha;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale;
            // The light is worked out per vertex: the meshes are faceted (one normal across a face), so the faces
            // come out the same as lit per pixel, at a fraction of a software rasteriser's cost per pixel.
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float facing = dot(normal, -lightDirection);
            float diffuse = max(facing, 0.0);
            // A soft wrap term keeps faces turned from the light readable instead of flat ambient.
            float wrap = max(facing * 0.5 + 0.5, 0.0) * 0.25;
            // The material colour goes in here rather than in the fragment shader: a value the fragment shader
            // reads that changes from one draw to the next makes a software rasteriser store its whole pixel
            // state anew for each draw.
            // Meshes drawn together in one batch carry their material colour on each vertex instead.
            #ifdef VERTEX_COLOR
            vec4 tint = vertexColor;
            #else
            vec4 tint = colDiffuse;
            #endif
            fragLight = tint.rgb * mix(ambientColor + lightColor * (diffuse + wrap), vec3(1.0), unlit);
            fragAlpha = tint.a;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragLight;
        flat in float fragAlpha;
        uniform sampler2D texture0;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        // (min x, min z, max x, max z) of the ground a mark may cover; left at zero, nothing is clipped.
        uniform vec4 clipArea;
        #ifdef MONOCHROME
        uniform float _TransitionValue;
        uniform vec4 _BlendColor;
        #endif
        #ifdef SPHERICAL_MASK
        uniform vec4 _GLOBALMaskPosition;
        uniform float _GLOBALMaskRadius;
        uniform float _GLOBALMaskSoftness;
        #endif
        out vec4 finalColor;
        void main()
        {
            #ifdef GROUND_CLIP
            if (clipArea.z > clipArea.x && (fragPosition.x < clipArea.x || fragPosition.x > clipArea.z
                || fragPosition.z < clipArea.y || fragPosition.z > clipArea.w))
            {
                discard;
            }
            #endif
            #ifdef UNTEXTURED
            vec4 albedo = vec4(1.0, 1.0, 1.0, fragAlpha);
            #else
            vec4 albedo = texture(texture0, fragTexCoord);
            albedo.a *= fragAlpha;
            #endif
            // fragLight already holds the material colour.
            vec3 color = albedo.rgb * fragLight;
            #ifdef MONOCHROME
            float grey = dot(color, vec3(0.299, 0.587, 0.114));
            color = mix(color, vec3(grey) * _BlendColor.rgb, clamp(_TransitionValue, 0.0, 1.0));
            #endif
            #ifdef SPHERICAL_MASK
            float grey = dot(color, vec3(0.299, 0.587, 0.114));
            float reach = length(fragPosition - _GLOBALMaskPosition.xyz);
            float inside = 1.0 - smoothstep(_GLOBALMaskRadius, _GLOBALMaskRadius + max(_GLOBALMaskSoftness, 0.0001), reach);
            color = mix(vec3(grey), color, inside);
            #endif
            #ifdef FOG
            float distance = length(fragPosition - cameraPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * (1.0 - unlit * 0.5));
            #endif
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>The fragment source compiled for <paramref name="features"/>, with <paramref name="define"/> (a
    /// variant's own switch) set as well when given.</summary>
    public static string FragmentFor(LitFeatures features, string? define = null)
    {
        var defines = new List<string>(4);
        if (define is not null)
        {
            defines.Add(define);
        }
        if ((features & LitFeatures.Untextured) != 0)
        {
            defines.Add("UNTEXTURED");
        }
        if ((features & LitFeatures.Fog) != 0)
        {
            defines.Add("FOG");
        }
        if ((features & LitFeatures.GroundClip) != 0)
        {
            defines.Add("GROUND_CLIP");
        }
        return FragmentWith([.. defines]);
    }

    /// <summary>The vertex source for <paramref name="features"/>: the colour per vertex or from the material.</summary>
    public static string VertexFor(LitFeatures features) =>
        (features & LitFeatures.VertexColor) != 0 ? VertexWith("VERTEX_COLOR") : Vertex;

    /// <summary>The fragment source with each of <paramref name="defines"/> set.</summary>
    public static string FragmentWith(params string[] defines) => With(Fragment, defines);

    /// <summary>The vertex source with each of <paramref name="defines"/> set.</summary>
    public static string VertexWith(params string[] defines) => With(Vertex, defines);

    private static string With(string source, string[] defines)
    {
        var header = new System.Text.StringBuilder("#version 330");
        foreach (var define in defines)
        {
            header.Append("\n#define ").Append(define);
        }
        return source.Replace("#version 330", header.ToString(), StringComparison.Ordinal);
    }
}

/// <summary>What a lit program is compiled with: no texture read, fog, the ground clip (which may discard), and the
/// colour taken from the vertices (meshes drawn together) instead of the material.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    Untextured = 1,
    Fog = 2,
    GroundClip = 4,
    VertexColor = 8,
}
