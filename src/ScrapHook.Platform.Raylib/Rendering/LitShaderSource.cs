namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// GLSL of the shader meshes are drawn with: a directional light with ambient fill and linear distance fog, and an
/// unlit switch for effects and ground marks. The same source compiled with MONOCHROME defined is the "MonoChrome"
/// shader (a grey blend by the "_TransitionValue" and "_BlendColor" material properties), and with SPHERICAL_MASK
/// the mask-aware one (full colour inside the sphere of the global "_GLOBALMask..." values, grey outside).
/// </summary>
internal static class LitShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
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
            if (clipArea.z > clipArea.x && (fragPosition.x < clipArea.x || fragPosition.x > clipArea.z
                || fragPosition.z < clipArea.y || fragPosition.z > clipArea.w))
            {
                discard;
            }
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 normal = normalize(fragNormal);
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            // A soft wrap term keeps faces turned from the light readable instead of flat ambient.
            float wrap = max(dot(normal, -lightDirection) * 0.5 + 0.5, 0.0) * 0.25;
            vec3 lit = albedo.rgb * (ambientColor + lightColor * (diffuse + wrap));
            vec3 color = mix(lit, albedo.rgb, unlit);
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
            float distance = length(fragPosition - cameraPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * (1.0 - unlit * 0.5)), albedo.a);
        }
        """;

    /// <summary>The fragment source with <paramref name="define"/> set.</summary>
    public static string FragmentWith(string define) => Fragment.Replace("#version 330", "#version 330\n#define " + define, StringComparison.Ordinal);
}
