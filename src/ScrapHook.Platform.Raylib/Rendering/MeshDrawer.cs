using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// Draws meshes the way Raylib's own mesh draw does (the same uniforms, worked out by the same matrix functions), but
/// leaves the program, texture and vertex array bound from one draw to the next instead of unbinding all three after
/// every draw. Binding what is already bound costs the driver next to nothing, while a program switched off and on
/// again makes a software rasteriser look up its shaders and pipeline anew, which cost more than many a draw itself.
/// Each draw binds everything it uses, so whatever ran in between (an upload, a uniform sent to another program)
/// does no harm. <see cref="End"/> puts back the unbound state the rest of Raylib's drawing expects.
/// </summary>
internal sealed unsafe class MeshDrawer
{
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private bool _drawing;

    /// <summary>Draws <paramref name="gpu"/> with <paramref name="shader"/>, the diffuse <paramref name="color"/> and
    /// <paramref name="texture"/>, placed by <paramref name="model"/> (Raylib's layout) in the current view.</summary>
    public void Draw(in Mesh gpu, in Shader shader, Color color, uint texture, in Matrix4x4 model)
    {
        if (!_drawing)
        {
            _view = Rlgl.GetMatrixModelview();
            _projection = Rlgl.GetMatrixProjection();
            _drawing = true;
        }
        Rlgl.EnableShader(shader.Id);
        var locs = shader.Locs;
        var colorAt = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorAt != -1)
        {
            var values = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
            Rlgl.SetUniform(colorAt, &values, (int)ShaderUniformDataType.Vec4, 1);
        }
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixView], _view);
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], _projection);
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
        var normalAt = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normalAt != -1)
        {
            Rlgl.SetUniformMatrix(normalAt, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(gpu.VaoId);
        var modelView = Raymath.MatrixMultiply(model, _view);
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, _projection));
        DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
    }

    /// <summary>Unbinds what the draws left bound; call before anything else draws.</summary>
    public void End()
    {
        if (!_drawing)
        {
            return;
        }
        _drawing = false;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    private static void SetMatrix(int location, in Matrix4x4 matrix)
    {
        if (location != -1)
        {
            Rlgl.SetUniformMatrix(location, matrix);
        }
    }

    [DllImport("raylib", EntryPoint = "rlDrawVertexArrayElements", CallingConvention = CallingConvention.Cdecl)]
    private static extern void DrawVertexArrayElements(int offset, int count, void* buffer);
}
