namespace Gainline.Engine.Raylib;

/// <summary>Our GLSL: programs whose mode selects lit, unlit, colour swap, ground shadow, transparent or crowd, in a
/// vertex shader variant for each way of skinning on the GPU. The mode, the overlay, the fog and the waving cloth are
/// uniforms in the general programs and fixed in the variants: a software rasteriser runs every branch of a shader for
/// every pixel, so a variant runs only the arithmetic of its own draw, and leaves out what the draw's data makes the same
/// at every pixel (a texture of one colour, the light on a mesh with one normal).</summary>
static class Shaders
{
    public const int SkinNone = 0, SkinRigid = 1, SkinBlend = 2;
    /// <summary>A choice the general program leaves to its uniform.</summary>
    public const int Open = -1;

    /// <summary>
    /// The vertex shader compiled for one way of skinning (none, rigid parts, blended weights), for the picture or for the
    /// ground-shadow pass (position only), with the mode and the waving fixed unless open; flat (lit, one normal for the
    /// whole mesh) lights each vertex, as every pixel would have the same light.
    /// </summary>
    public static string VertexFor(int skin, bool shadow = false, int mode = Open, int wave = Open, bool flat = false) =>
        With(kVertex, $"#define SKIN {skin}\n#define SHADOW {(shadow ? 1 : 0)}\n#define FLAT {(flat ? 1 : 0)}\n{Fixed("MODE", mode)}{Fixed("WAVE", wave)}");

    /// <summary>The picture's fragments with the mode, the overlay (0 or 1) and the fog mode fixed unless open; solid
    /// takes the main texture's one colour from a uniform, flat the vertex shader's light.</summary>
    public static string FragmentFor(int mode = Open, int overlay = Open, int fog = Open, bool solid = false, bool flat = false) =>
        With(Fragment, $"#define SOLID {(solid ? 1 : 0)}\n#define FLAT {(flat ? 1 : 0)}\n{Fixed("MODE", mode)}{Fixed("OVERLAY", overlay)}{Fixed("FOG", fog)}");

    static string Fixed(string name, int value) => value == Open ? "" : $"#define {name} {value}\n";

    static string With(string source, string defines) =>
        defines.Length == 0 ? source : source.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);

    /// <summary>The ground-shadow pass's fragments: the same darkening as the main program's shadow mode, and nothing
    /// else for a software rasteriser to run.</summary>
    public const string ShadowFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0, 0.0, 0.0, 0.35); }
        """;

    const string kVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float wave;
        uniform float time;
        #ifndef MODE
        uniform int mode;
        #define MODE mode
        #endif
        #ifdef WAVE
        #define WAVING (WAVE != 0)
        #else
        #define WAVING (wave > 0.0)
        #endif
        // Skinning: three rows for each of the 64 palette entries (GpuSkin.MaxPalette), blended by the vertex's four slots.
        uniform vec4 bones[192];
        #if !SHADOW
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        #endif
        #if FLAT
        flat out vec3 fragLight;
        #endif
        void main()
        {
            vec3 local = vertexPosition;
            vec3 normal = vertexNormal;
        #if SKIN != 0
            #if SKIN == 1
            // A rigid part: each vertex follows one entry (a software rasteriser pays for every read).
            int id = int(vertexBoneIds.x) * 3;
            vec4 r0 = bones[id], r1 = bones[id + 1], r2 = bones[id + 2];
            #else
            ivec4 id = ivec4(vertexBoneIds) * 3;
            vec4 w = vertexBoneWeights;
            vec4 r0 = bones[id.x] * w.x + bones[id.y] * w.y + bones[id.z] * w.z + bones[id.w] * w.w;
            vec4 r1 = bones[id.x + 1] * w.x + bones[id.y + 1] * w.y + bones[id.z + 1] * w.z + bones[id.w + 1] * w.w;
            vec4 r2 = bones[id.x + 2] * w.x + bones[id.y + 2] * w.y + bones[id.z + 2] * w.z + bones[id.w + 2] * w.w;
            #endif
            vec4 p = vec4(vertexPosition, 1.0);
            local = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
            normal = vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal));
        #endif
            // Cloth on a pole: still at the pole (x = 0), rippling more toward the fly end.
            if (WAVING) local.z += wave * local.x * sin(local.x * 3.5 - time * 7.0 + local.y * 1.3);
            vec4 world = matModel * vec4(local, 1.0);
        #if !SHADOW
            if (MODE == 3)
        #endif
            {
                // Ground shadow: slide the point along the sun onto the ground (y = 0.02).
                vec3 d = normalize(sunDir);
                float t = (world.y - 0.02) / max(-d.y, 0.2);
                world.xyz += d * t;
                world.y = 0.02;
            }
        #if !SHADOW
            fragPos = world.xyz;
            fragUv = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(normal, 0.0)));
            fragColor = vertexColor;
        #endif
        #if FLAT
            // The fragments' light, for a mesh whose normals are all one.
            float diff = max(dot(normalize(fragNormal), -normalize(sunDir)), 0.0);
            fragLight = ambient + sunColor * diff;
        #endif
            gl_Position = matProjection * matView * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec4 mainST;
        uniform vec4 overlayST;
        uniform vec4 swapR;
        uniform vec4 swapG;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 crowd;
        uniform vec4 texel;
        #ifndef SOLID
        #define SOLID 0
        #define FLAT 0
        #endif
        #if FLAT
        flat in vec3 fragLight;
        #endif
        #ifndef MODE
        uniform int mode;
        #define MODE mode
        #endif
        #ifndef OVERLAY
        uniform int hasOverlay;
        #define OVERLAY hasOverlay
        #endif
        #ifndef FOG
        uniform int fogMode;
        #define FOG fogMode
        #endif
        out vec4 finalColor;
        // A crowd texel: opaque ones are as drawn; alpha 0.5 marks a home shirt, 0.25 an away one, shaded by red.
        vec3 spectator(vec4 t)
        {
            if (t.a > 0.75) return t.rgb;
            return (t.a > 0.375 ? swapR.rgb : swapG.rgb) * t.r;
        }
        void main()
        {
            if (MODE == 3) { finalColor = vec4(0.0, 0.0, 0.0, 0.35); return; }
            // One texture read for every mode: software rasterisers pay for each read, in every branch.
            vec2 uv = fragUv * mainST.xy + mainST.zw;
            if (MODE == 5)
            {
                // Eight columns (two per mood) of 32 animation rows; the mesh's u repeats a column, its v spans one row.
                // During a blend each spectator (a half-metre cell of the stand) switches mood at his own moment.
                vec2 seat = floor(fragPos.xz * 2.0) + floor(fragPos.y * 1.1);
                float moment = fract(sin(dot(seat, vec2(12.9898, 78.233))) * 43758.5453);
                float state = moment < crowd.z ? crowd.y : crowd.x;
                float column = mod(floor(fragUv.x), 2.0);
                uv = vec2((state * 2.0 + column + fract(fragUv.x)) * 0.125, clamp(fragUv.y, 0.002, 0.998) * 0.03125 + mainST.w);
            }
        #if SOLID
            // A texture of one colour reads the same at every uv.
            vec4 tex = texel;
        #else
            vec4 tex = texture(texture0, uv);
        #endif
            vec4 base;
            if (MODE == 5) base = vec4(spectator(tex), 1.0) * colDiffuse;
            else if (MODE == 2)
            {
                // Colour mask: red paints the first colour, green the second, blue stays white (trims, logos).
                vec3 c = min(swapR.rgb * tex.r + swapG.rgb * tex.g + vec3(tex.b), vec3(1.0));
                base = vec4(c, tex.a) * colDiffuse * fragColor;
            }
            else base = tex * colDiffuse * fragColor;
            if (OVERLAY == 1)
            {
                vec4 o = texture(texture1, fragUv * overlayST.xy + overlayST.zw);
                base.rgb = mix(base.rgb, o.rgb, o.a);
            }
            vec3 rgb = base.rgb;
            if (MODE == 0 || MODE == 2 || MODE == 5)
            {
        #if FLAT
                rgb = base.rgb * fragLight;
        #else
                vec3 n = normalize(fragNormal);
                float diff = max(dot(n, -normalize(sunDir)), 0.0);
                rgb = base.rgb * (ambient + sunColor * diff);
        #endif
            }
            if (FOG > 0)
            {
                float d = length(fragPos - viewPos);
                float f = 1.0;
                if (FOG == 1) f = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
                else if (FOG == 2) f = exp(-fogParams.x * d);
                else { float e = fogParams.x * d; f = exp(-e * e); }
                rgb = mix(fogColor, rgb, f);
            }
            if (MODE == 4 && base.a < 0.004) discard;
            finalColor = vec4(rgb, base.a);
        }
        """;
}
