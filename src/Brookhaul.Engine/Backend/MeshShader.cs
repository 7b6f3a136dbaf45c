using Raylib_cs;

namespace Brookhaul.Engine.Backend;

/// <summary>
/// The shader our meshes draw with. raylib's default one samples a texture for every pixel, and our meshes
/// have none (it reads its blank white one); under software GL that sampling is a large part of the cost
/// of a pixel. This one multiplies the same two colours in the same order, so the pixels come out the same.
/// </summary>
internal static class MeshShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec4 colDiffuse;
        void main()
        {
            // The default shader's texel*colDiffuse*fragColor with a white texel.
            finalColor = colDiffuse * fragColor;
        }
        """;

    private static Shader shader;
    private static bool tried;

    /// <summary>The untextured shader, or raylib's default when it could not be built (older GL).</summary>
    /// <param name="log">Told once if the shader cannot be built; the first frame's drawing passes the host's.</param>
    public static Shader Get(IEngineLog? log = null)
    {
        if (!tried)
        {
            tried = true;
            var s = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            if (s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault()) shader = s;
            else (log ?? new StandardErrorLog()).Warning("the untextured mesh shader could not be built; meshes use the default one");
        }
        return shader.Id != 0 ? shader : DefaultShader();
    }

    /// <summary>True for the shader this class made, which models must not unload with themselves.</summary>
    public static bool IsOurs(Shader s) => shader.Id != 0 && s.Id == shader.Id;

    private static unsafe Shader DefaultShader() => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
}
