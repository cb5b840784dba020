/*
 * Compiles one GLSL program for shading meshes and holds the material that makes raylib draw with
 * it. The constructor builds the program and looks up its uniform locations, so a GL context must
 * already exist. After that, SetFrame supplies the light and eye, and SetItem supplies one draw's
 * colours and mode before its mesh is drawn. Uniform values stay in the program until overwritten,
 * so a skipped call leaves the previous frame's or item's values in force.
 */
using System.Numerics;
using Raylib_cs;

namespace Linewright.Runtime.Rendering;

/// <summary>
/// Our directional-light shader (GLSL 330). raylib binds the attributes by name (vertexPosition,
/// vertexNormal, vertexColor) and sets mvp, matModel and matNormal itself in DrawMesh; the rest are ours.
/// Lighting happens in render space (z mirrored), so the light direction and the eye are mirrored too.
/// </summary>
internal sealed class RaylibLitShader : IDisposable
{
    /// <summary>
    /// Positions leave in render space because the fragment stage compares them with viewPos and
    /// takes derivatives of them. The 0.0 in the normal's fourth component keeps translation out.
    /// Output names must match the fragment stage's inputs.
    /// </summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The normal is turned towards the eye before the terrain test, so n.y &gt; 0.6 picks topColor
    /// only for visible faces tilted less than about 53 degrees from level. Other terrain faces
    /// darken with height: y = -2 gives factor 1, y = -7 gives 0.81, and y = -12 or lower gives
    /// 0.62. Unlit returns before any lighting. Otherwise ambient sets the floor: at 0.45, a face
    /// turned from the light keeps 45% of its colour, and one facing a white light gets all of it.
    /// </summary>
    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 baseColor;
        uniform vec4 topColor;
        uniform int shadingMode;      // 0 Lit, 1 Terrain, 2 Glossy, 3 Unlit
        uniform int useVertexColor;
        uniform vec3 lightDir;        // the way the light travels
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            // faceted look for every mesh: the face normal from the screen-space derivatives, so a
            // mesh whose vertices are shared between faces (the beam while it grows) still reads flat
            vec3 n = cross(dFdx(fragPosition), dFdy(fragPosition));
            float len = length(n);
            n = len > 1e-9 ? n / len : normalize(fragNormal);
            if (dot(n, viewPos - fragPosition) < 0.0) n = -n;
            vec4 albedo = (shadingMode == 1 && n.y > 0.6) ? topColor : baseColor;
            // terrain earth darkens with depth below the surface
            if (shadingMode == 1 && n.y <= 0.6) albedo.rgb *= clamp(0.62 + 0.38 * (fragPosition.y + 12.0) / 10.0, 0.62, 1.0);
            if (useVertexColor == 1) albedo *= fragColor;
            if (shadingMode == 3) { finalColor = albedo; return; }

            vec3 toEye = normalize(viewPos - fragPosition);
            if (dot(n, toEye) < 0.0) n = -n;            // both sides lit the same (culling is off)
            vec3 toLight = normalize(-lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 light = vec3(ambient) + (1.0 - ambient) * diffuse * lightColor;
            vec3 rgb = albedo.rgb * light;
            if (shadingMode == 2)
            {
                vec3 h = normalize(toLight + toEye);
                // a broad highlight: low-poly facets are far apart, a tight one would miss them all
                float specular = pow(max(dot(n, h), 0.0), 12.0);
                float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
                rgb = rgb * 1.05 + lightColor * (0.55 * specular) + vec3(0.15 * rim);
            }
            finalColor = vec4(min(rgb, vec3(1.0)), albedo.a);
        }
        """;

    public readonly Shader shader;
    public Raylib_cs.Material material;
    /// <summary>
    /// Looked up once by name, then reused for each upload. A name that matches no active uniform
    /// gives -1, and values sent there are ignored without an error, so rename a uniform in both
    /// places.
    /// </summary>
    readonly int locBase, locTop, locMode, locVertexColor, locLightDir, locLightColor, locAmbient, locViewPos;

    public RaylibLitShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the lit shader did not compile (see the log)");
        locBase = Raylib.GetShaderLocation(shader, "baseColor");
        locTop = Raylib.GetShaderLocation(shader, "topColor");
        locMode = Raylib.GetShaderLocation(shader, "shadingMode");
        locVertexColor = Raylib.GetShaderLocation(shader, "useVertexColor");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        material = Raylib.LoadMaterialDefault();
        // Replaces the default shader, so a mesh drawn with this material runs our program. Both
        // fields refer to the same GL program.
        material.Shader = shader;
    }

    /// <summary>
    /// Expects direction and eye already mirrored into render space, since neither is converted
    /// here. The direction need not be unit length, as the shader normalises it, but it must not be
    /// zero.
    /// </summary>
    public void SetFrame(Vector3 renderLightDir, Color lightColor, float ambient, Vector3 renderEye)
    {
        Raylib.SetShaderValue(shader, locLightDir, renderLightDir, ShaderUniformDataType.Vec3);
        // The uniform is a vec3, so the light colour's alpha is dropped.
        Raylib.SetShaderValue(shader, locLightColor, new Vector3(lightColor.r, lightColor.g, lightColor.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locViewPos, renderEye, ShaderUniformDataType.Vec3);
    }

    public void SetItem(in RenderItem item, bool vertexColors)
    {
        Raylib.SetShaderValue(shader, locBase, item.color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locTop, item.topColor, ShaderUniformDataType.Vec4);
        // The number must agree with the shadingMode branches in the fragment source, so
        // reordering the Shading enum would change how items look.
        Raylib.SetShaderValue(shader, locMode, item.mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locVertexColor, vertexColors ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Must run while the window is still open, because unloading the shader needs its GL context.
    /// </summary>
    public void Dispose()
    {
        // the material's shader is ours; unload the shader, free only the material's map array
        Raylib.UnloadShader(shader);
        // The map array was allocated by raylib in LoadMaterialDefault, so raylib's own allocator
        // has to free it.
        unsafe { Raylib.MemFree(material.Maps); }
    }
}
