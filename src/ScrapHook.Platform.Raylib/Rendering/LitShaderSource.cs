namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// GLSL of the one shader every mesh is drawn with: a directional light with ambient fill and linear distance fog,
/// an unlit switch for effects and ground marks, and a greyscale blend (the "_TransitionValue" and "_BlendColor"
/// material properties) for materials of the "MonoChrome" kind.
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
        uniform float greyBlend;
        uniform vec4 greyColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 normal = normalize(fragNormal);
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            // A soft wrap term keeps faces turned from the light readable instead of flat ambient.
            float wrap = max(dot(normal, -lightDirection) * 0.5 + 0.5, 0.0) * 0.25;
            vec3 lit = albedo.rgb * (ambientColor + lightColor * (diffuse + wrap));
            vec3 color = mix(lit, albedo.rgb, unlit);
            float grey = dot(color, vec3(0.299, 0.587, 0.114));
            color = mix(color, vec3(grey) * greyColor.rgb, greyBlend);
            float distance = length(fragPosition - cameraPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * (1.0 - unlit * 0.5)), albedo.a);
        }
        """;
}
