namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// GLSL of the "GaussianBlur" full-screen shader: a nine-pixel Gaussian along <c>direction</c> (one pixel across for
/// pass 0, one down for pass 1), spread by "_BlurSize". Sampling between pixel pairs lets the smooth texture filter
/// add each pair, so five reads do the work of nine. Runs on raylib's default vertex shader.
/// </summary>
internal static class BlurShaderSource
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        uniform float _BlurSize;
        out vec4 finalColor;
        void main()
        {
            vec2 step = direction * _BlurSize;
            vec3 sum = texture(texture0, fragTexCoord).rgb * 0.2270270;
            sum += texture(texture0, fragTexCoord + step * 1.3846154).rgb * 0.3162162;
            sum += texture(texture0, fragTexCoord - step * 1.3846154).rgb * 0.3162162;
            sum += texture(texture0, fragTexCoord + step * 3.2307692).rgb * 0.0702703;
            sum += texture(texture0, fragTexCoord - step * 3.2307692).rgb * 0.0702703;
            finalColor = vec4(sum, 1.0);
        }
        """;
}
