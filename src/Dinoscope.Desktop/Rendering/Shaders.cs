/*
 * Holds the shader programs as text and builds their variants by string replacement: the methods
 * put #define lines directly after #version, and the #ifdef blocks in the GLSL then choose the
 * code. Vertex feeds WorldFragment, which lights and fogs each pixel, while VertexLit feeds
 * LitFragment, which only mixes values worked out per vertex. The sky, blur, post and present
 * fragments read the fragTexCoord that QuadVertex writes. Stages link by variable name, so
 * renaming an out in a vertex source means renaming the matching in of its fragments. Graded turns
 * on colour grading that WithGrade has already placed in the world, lit and sky sources.
 */
namespace Dinoscope.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Everything is computed in the game's own left-handed world space; only the projection
/// matrix turns it into OpenGL clip space, so positions, normals and light directions need no conversion.
/// </summary>
internal static class Shaders
{
    // one vertex stage for meshes, instances and immediate-mode strips
    private const string VertexCommon = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord;
#ifdef INSTANCED
in mat4 instanceTransform;
#endif
uniform mat4 mvp;
uniform mat4 matModel;
uniform vec4 uTexST;      // uv scale xy, offset zw
uniform vec4 uWave;       // height, 2pi/length, speed, time
out vec3 fragWorld;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragUv;
void main()
{
    vec3 p = vertexPosition;
#ifdef INSTANCED
    mat4 model = instanceTransform;
#elif defined(BATCH)
    mat4 model = mat4(1.0);
#else
    mat4 model = matModel;
#endif
    vec4 world = model * vec4(p, 1.0);
    vec3 n = mat3(model) * vertexNormal;
    if (uWave.x > 0.0)
    {
        float ph = uWave.w * uWave.z;
        float a = world.x * uWave.y + ph, b = world.z * uWave.y * 0.8 + ph * 1.3;
        world.y += uWave.x * (sin(a) + 0.6 * sin(b));
        n = normalize(vec3(-uWave.x * uWave.y * cos(a), 1.0, -uWave.x * uWave.y * 0.48 * cos(b)));
    }
    fragWorld = world.xyz;
    fragNormal = n;
    fragColor = vertexColor;
    fragUv = vertexTexCoord * uTexST.xy + uTexST.zw;
#ifdef INSTANCED
    gl_Position = mvp * world;
#elif defined(BATCH)
    gl_Position = mvp * vec4(p, 1.0);
#else
    gl_Position = mvp * vec4(p, 1.0);
    if (uWave.x > 0.0) gl_Position = mvp * (inverse(matModel) * world);
#endif
}";

    /// <summary>
    /// The defines go after #version because GLSL allows nothing but comments and blank space
    /// before it. INSTANCED is tested first, so it wins if both flags are set. An instanced build
    /// multiplies mvp by a world position, so mvp must then hold view and projection only; the
    /// plain build expects the model matrix in it too, and therefore takes a waved vertex back
    /// through inverse(matModel) first. The wave normal comes from the slopes of the height
    /// formula: its 0.48 is the second sine's 0.6 height times its 0.8 frequency, so change those
    /// together.
    /// </summary>
    public static string Vertex(bool instanced, bool batch) =>
        VertexCommon.Replace("#version 330", "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (batch ? "#define BATCH\n" : ""));

    // the lens's colour grade, applied as each surface is shaded so a lens frame needs no extra pass. Every
    // step is affine, so blending graded colours gives the grade of the blend: an alpha-blended surface is
    // graded whole, an added one (lit from behind the pixel it lands on) by the linear part only
    // a separate build of each shader, so frames without the lens run none of it
    private const string GradeCommon = @"
#ifdef GRADE
uniform vec4 uGrade;          // brightness, contrast, saturation, hue degrees
uniform vec4 uGradeTint;
vec3 gradeOf(vec3 c)
{
    c *= uGrade.x;
    c = (c - 0.5) * uGrade.y + 0.5;
    float l = dot(c, vec3(0.299, 0.587, 0.114));
    c = vec3(l) + (c - vec3(l)) * uGrade.z;
    if (uGrade.w != 0.0)
    {
        float ang = radians(uGrade.w);
        vec3 k = vec3(0.57735);
        c = c * cos(ang) + cross(k, c) * sin(ang) + k * dot(k, c) * (1.0 - cos(ang));
    }
    return c * uGradeTint.rgb;
}
vec3 graded(vec3 c, bool added)
{
    // the picture held clamped colours before the grade ran over it
    vec3 g = gradeOf(clamp(c, 0.0, 1.0));
    return added ? g - gradeOf(vec3(0.0)) : g;
}
#else
vec3 graded(vec3 c, bool added) { return c; }
#endif
";

    /// <summary>
    /// Places the grade code just ahead of the output declaration, so that graded is declared
    /// before main calls it. The match is on exact text: a source that spells that declaration
    /// differently comes back unchanged and fails to compile on the unknown graded. Without GRADE
    /// the function returns its input. For an added surface the constant part is taken off: with
    /// contrast 1.5 and the other settings neutral, grey 0.2 grades to 0.05 and black to -0.25, so
    /// 0.3 is added, which is 0.2 times 1.5.
    /// </summary>
    private static string WithGrade(string fragment) => fragment.Replace("out vec4 finalColor;", GradeCommon + "out vec4 finalColor;");

    /// <summary>
    /// Back faces get a flipped normal, so both sides of a thin surface are lit. Fog grows linearly
    /// between start and end: with 50 and 150, a point 100 away is half fog. The rim glow also
    /// loses alpha by that share, so it fades out with distance instead of becoming a fog-coloured
    /// shape. The lower limits on the distance and on the fog range prevent a division by zero at
    /// the camera or when start equals end.
    /// </summary>
    public static readonly string WorldFragment = WithGrade(WorldSource);
    /// <summary>
    /// Samples no texture and has no rim or water code. VertexLit takes any mode above 0.5 as
    /// unlit, so textured surfaces and modes 2 and 3 need WorldFragment.
    /// </summary>
    public static readonly string LitFragment = WithGrade(LitSource);
    /// <summary>
    /// The sky writes alpha 1 and passes false to graded, so it gets the whole grade, constant part
    /// included.
    /// </summary>
    public static readonly string SkyFragment = WithGrade(SkySource);

    /// <summary>The lens's build of a fragment shader above.</summary>
    public static string Graded(string fragment) => fragment.Replace("#version 330", "#version 330\n#define GRADE");

    // modes: 0 lit, 1 unlit, 2 rim glow (see-through), 3 water
    private const string WorldSource = @"#version 330
in vec3 fragWorld;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragUv;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 uEmission;
uniform vec3 uSunDir;     // direction light travels
uniform vec3 uSunColor;
uniform vec3 uAmbient;
uniform vec3 uCamPos;
uniform vec4 uFog;        // on, start, end, unused
uniform vec3 uFogColor;
uniform vec4 uParams;     // mode, rim power, added (not alpha-blended), unused
out vec4 finalColor;
void main()
{
    vec4 tex = texture(texture0, fragUv);
    vec4 base = fragColor * colDiffuse * tex;
    int mode = int(uParams.x + 0.5);
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 toCam = uCamPos - fragWorld;
    float dist = length(toCam);
    vec3 v = toCam / max(dist, 1e-4);
    vec3 rgb;
    float alpha = base.a;
    if (mode == 1)
    {
        rgb = base.rgb;
    }
    else if (mode == 2)
    {
        float rim = pow(1.0 - clamp(abs(dot(n, v)), 0.0, 1.0), max(uParams.y, 0.1));
        rgb = base.rgb * (0.15 + 1.6 * rim);
        alpha = clamp(base.a * (0.2 + rim), 0.0, 1.0);
    }
    else
    {
        float diff = max(dot(n, -uSunDir), 0.0);
        // a soft wrap keeps the shadowed side readable on low-poly facets
        float wrap = max(dot(n, -uSunDir) * 0.5 + 0.5, 0.0);
        vec3 light = uAmbient * (0.55 + 0.45 * wrap) + uSunColor * diff * 0.85;
        rgb = base.rgb * light;
        if (mode == 3)
        {
            vec3 h = normalize(v - uSunDir);
            float spec = pow(max(dot(n, h), 0.0), 60.0);
            float fres = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            rgb = mix(rgb, uFogColor, fres * 0.35) + uSunColor * spec * 0.6;
            alpha = clamp(alpha + fres * 0.25, 0.0, 1.0);
        }
    }
    rgb += uEmission.rgb;
    if (uFog.x > 0.5)
    {
        float f = clamp((dist - uFog.y) / max(uFog.z - uFog.y, 1e-3), 0.0, 1.0);
        rgb = mix(rgb, uFogColor, f);
        if (mode == 2) alpha *= 1.0 - f;
    }
    finalColor = vec4(graded(rgb, uParams.z > 0.5), alpha);
}";

    // untextured lit and unlit surfaces (nearly all of the world): light and fog per vertex, so each
    // pixel only mixes colours. The facets are small and the light soft, so it looks the same and
    // costs far less on a software rasteriser.
    private const string VertexLitCommon = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
#ifdef INSTANCED
in mat4 instanceTransform;
#endif
#ifdef RIG
// each vertex names its bone in u; the bone's model and model-view-projection matrices come from here
in vec2 vertexTexCoord;
uniform mat4 uRigModel[RIG];
uniform mat4 uRigMvp[RIG];
#endif
uniform mat4 mvp;
uniform mat4 matModel;
uniform vec3 uSunDir;
uniform vec3 uSunColor;
uniform vec3 uAmbient;
uniform vec3 uCamPos;
uniform vec4 uFog;
uniform vec4 uParams;
out vec4 fragColor;
out vec3 fragLightFront;
out vec3 fragLightBack;
out float fragFog;
vec3 lightFor(vec3 n)
{
    float d = dot(n, -uSunDir);
    return uAmbient * (0.55 + 0.45 * max(d * 0.5 + 0.5, 0.0)) + uSunColor * max(d, 0.0) * 0.85;
}
void main()
{
#ifdef INSTANCED
    mat4 model = instanceTransform;
#elif defined(RIG)
    int bone = int(vertexTexCoord.x + 0.5);
    mat4 model = uRigModel[bone];
#else
    mat4 model = matModel;
#endif
    vec4 world = model * vec4(vertexPosition, 1.0);
    vec3 n = normalize(mat3(model) * vertexNormal);
    bool unlit = uParams.x > 0.5;
    fragLightFront = unlit ? vec3(1.0) : lightFor(n);
    fragLightBack = unlit ? vec3(1.0) : lightFor(-n);
    fragColor = vertexColor;
    float dist = length(uCamPos - world.xyz);
    fragFog = uFog.x > 0.5 ? clamp((dist - uFog.y) / max(uFog.z - uFog.y, 1e-3), 0.0, 1.0) : 0.0;
#ifdef INSTANCED
    gl_Position = mvp * world;
#elif defined(RIG)
    gl_Position = uRigMvp[bone] * vec4(vertexPosition, 1.0);
#else
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
}";

    /// <summary>The most bones one rigged draw carries.</summary>
    public const int RigBones = 32;

    /// <summary>
    /// RIG is both the switch and the length of the two matrix arrays, so bone numbers must stay
    /// within 0 to 31. Adding 0.5 before the cast rounds u, so 2.999 still picks bone 3. A rigged
    /// draw takes its position from uRigMvp and its lighting from uRigModel, so both must be set
    /// for each bone used; mvp and matModel play no part. Each bone costs 32 floats of vertex
    /// uniforms, 1024 for the full set, which matters when raising RigBones. Light is worked out
    /// for the normal and its opposite because a vertex cannot know which side will be seen.
    /// </summary>
    public static string VertexLit(bool instanced, bool rig = false) =>
        VertexLitCommon.Replace("#version 330", "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (rig ? $"#define RIG {RigBones}\n" : ""));

    /// <summary>
    /// The rasteriser knows the facing, so the choice between the two interpolated lights is made
    /// here. Emission is added after lighting, which lets it show in shadow, but before the fog,
    /// which hides it with distance: at fragFog 0.25 the result is three quarters surface and one
    /// quarter fog colour. Grading comes last so that it covers the fog too.
    /// </summary>
    private const string LitSource = @"#version 330
in vec4 fragColor;
in vec3 fragLightFront;
in vec3 fragLightBack;
in float fragFog;
uniform vec4 colDiffuse;
uniform vec4 uEmission;
uniform vec3 uFogColor;
uniform vec4 uParams;
out vec4 finalColor;
void main()
{
    vec4 base = fragColor * colDiffuse;
    vec3 rgb = base.rgb * (gl_FrontFacing ? fragLightFront : fragLightBack) + uEmission.rgb;
    finalColor = vec4(graded(mix(rgb, uFogColor, fragFog), uParams.z > 0.5), base.a);
}";

    // full-screen passes use an NDC quad with the batch's attributes
    public const string QuadVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// Rebuilds the view ray of each pixel from the camera axes; uRight and uUp must already carry
    /// the field of view, or the sky will slide against the world. Powers below 1 make the gradient
    /// change fastest near the horizon: at e = 0.1 the colour is already about 28% of the way to
    /// uTop. The power of 400 gives the small sun disc and the power of 12 its wide halo. Fog is
    /// mixed in after the sun and so covers it: fully at or below the horizon, half at e = 0.11,
    /// not at all from 0.22 up.
    /// </summary>
    private const string SkySource = @"#version 330
in vec2 fragTexCoord;
uniform vec3 uForward;    // camera forward
uniform vec3 uRight;      // right * tan(fov/2) * aspect
uniform vec3 uUp;         // up * tan(fov/2)
uniform vec3 uTop;
uniform vec3 uHorizon;
uniform vec3 uBottom;
uniform vec4 uTint;
uniform vec3 uSunDir;
uniform vec3 uSunColor;
uniform vec4 uFog;        // on
uniform vec3 uFogColor;
out vec4 finalColor;
void main()
{
    vec2 ndc = fragTexCoord * 2.0 - 1.0;
    vec3 d = normalize(uForward + ndc.x * uRight + ndc.y * uUp);
    float e = d.y;
    vec3 c = e >= 0.0 ? mix(uHorizon, uTop, pow(clamp(e, 0.0, 1.0), 0.55))
                      : mix(uHorizon, uBottom, pow(clamp(-e, 0.0, 1.0), 0.45));
    c *= uTint.rgb * 1.0;
    float s = max(dot(d, -uSunDir), 0.0);
    c += uSunColor * (pow(s, 400.0) * 1.2 + pow(s, 12.0) * 0.12);
    if (uFog.x > 0.5)
    {
        float band = 1.0 - smoothstep(0.0, 0.22, e);
        c = mix(c, uFogColor, band);
    }
    finalColor = vec4(graded(c, false), 1.0);
}";

    /// <summary>
    /// A 5 by 5 tent filter: the weight is 9 at the centre and falls to 1 at the corners, 81 in
    /// total, and dividing by the sum keeps the brightness unchanged. uTexel is the step between
    /// samples, so a larger value widens the blur at the same cost.
    /// </summary>
    public const string BlurFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 uTexel;
out vec4 finalColor;
void main()
{
    vec4 s = vec4(0.0);
    float w = 0.0;
    for (int y = -2; y <= 2; y++)
        for (int x = -2; x <= 2; x++)
        {
            float k = (3.0 - abs(float(x))) * (3.0 - abs(float(y)));
            s += texture(texture0, fragTexCoord + vec2(x, y) * uTexel) * k;
            w += k;
        }
    finalColor = s / w;
}";

    /// <summary>
    /// Depth is turned back into view distance with the near and far planes, which must be those
    /// the picture was drawn with. Blur starts outside the focal band: with focus 10, size 4 and
    /// aperture 2, a point at 15 is 3 beyond the band and gets 3 * 2 / 10 = 0.6 of the blurred
    /// copy. Background at the far plane takes the aperture itself as its blur. The grade repeats
    /// the steps of gradeOf in the same order, so edit both together. Thermal replaces saturation
    /// and hue, and as it is not affine it cannot be applied surface by surface.
    /// </summary>
    public const string PostFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;   // the picture
uniform sampler2D uBlurTex;   // a blurred copy (depth of field)
uniform sampler2D uDepthTex;  // depth of the picture
uniform vec4 uDof;            // on, focus distance, focal size, aperture
uniform vec2 uNearFar;
uniform vec4 uGrade;          // brightness, contrast, saturation, hue degrees
uniform vec4 uGradeMode;      // on, thermal
uniform vec4 uTint;
out vec4 finalColor;
vec3 thermal(float t)
{
    vec3 p0 = vec3(0.02, 0.02, 0.20), p1 = vec3(0.35, 0.05, 0.55), p2 = vec3(0.85, 0.10, 0.25);
    vec3 p3 = vec3(1.00, 0.50, 0.05), p4 = vec3(1.00, 0.90, 0.20), p5 = vec3(1.00, 1.00, 0.95);
    float x = clamp(t, 0.0, 1.0) * 5.0;
    if (x < 1.0) return mix(p0, p1, x);
    if (x < 2.0) return mix(p1, p2, x - 1.0);
    if (x < 3.0) return mix(p2, p3, x - 2.0);
    if (x < 4.0) return mix(p3, p4, x - 3.0);
    return mix(p4, p5, x - 4.0);
}
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    if (uDof.x > 0.5)
    {
        float d = texture(uDepthTex, fragTexCoord).r * 2.0 - 1.0;
        float n = uNearFar.x, f = uNearFar.y;
        float a = (f + n) / (f - n), b = -2.0 * f * n / (f - n);
        float z = b / (d - a);
        float off = abs(z - uDof.y) - uDof.z * 0.5;
        float blur = clamp(off * uDof.w / max(1.0, uDof.y), 0.0, 1.0);
        if (d > 0.99999) blur = clamp(uDof.w, 0.0, 1.0);
        c = mix(c, texture(uBlurTex, fragTexCoord).rgb, blur);
    }
    if (uGradeMode.x > 0.5)
    {
        c *= uGrade.x;
        c = (c - 0.5) * uGrade.y + 0.5;
        float l = dot(c, vec3(0.299, 0.587, 0.114));
        if (uGradeMode.y > 0.5) c = thermal(pow(clamp(l, 0.0, 1.0), 1.6));
        else
        {
            c = vec3(l) + (c - vec3(l)) * uGrade.z;
            if (uGrade.w != 0.0)
            {
                float ang = radians(uGrade.w);
                vec3 k = vec3(0.57735);
                c = c * cos(ang) + cross(k, c) * sin(ang) + k * dot(k, c) * (1.0 - cos(ang));
            }
        }
        c *= uTint.rgb;
    }
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}";

    // edge smoothing for the final picture (a light FXAA-style filter)
    public const string PresentFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 uTexel;
uniform float uSmooth;
out vec4 finalColor;
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    if (uSmooth > 0.5)
    {
        vec3 nw = texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * uTexel).rgb;
        vec3 ne = texture(texture0, fragTexCoord + vec2(1.0, 1.0) * uTexel).rgb;
        vec3 sw = texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * uTexel).rgb;
        vec3 se = texture(texture0, fragTexCoord + vec2(1.0, -1.0) * uTexel).rgb;
        vec3 L = vec3(0.299, 0.587, 0.114);
        float lnw = dot(nw, L), lne = dot(ne, L), lsw = dot(sw, L), lse = dot(se, L), lc = dot(c, L);
        float lmin = min(lc, min(min(lnw, lne), min(lsw, lse)));
        float lmax = max(lc, max(max(lnw, lne), max(lsw, lse)));
        vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
        float red = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
        float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + red);
        dir = clamp(dir * rcp, -4.0, 4.0) * uTexel;
        vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
        vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord + dir * -0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
        float lb = dot(b, L);
        c = (lb < lmin || lb > lmax) ? a : b;
    }
    finalColor = vec4(c, 1.0);
}";
}
