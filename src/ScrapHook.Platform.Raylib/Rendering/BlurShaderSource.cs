namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// GLSL of the "GaussianBlur" full-screen shader: nine taps along <c>direction</c> (one pixel across for pass 0,
/// one down for pass 1) with Gaussian weights, spaced "_BlurSize" pixels apart. Runs on raylib's default vertex
/// shader.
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
        const float weights[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540540, 0.0162162);
        void main()
        {
            vec2 step = direction * _BlurSize;
            vec4 sum = texture(texture0, fragTexCoord) * weights[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + step * float(i)) * weights[i];
                sum += texture(texture0, fragTexCoord - step * float(i)) * weights[i];
            }
            finalColor = vec4(sum.rgb, 1.0);
        }
        """;
}
