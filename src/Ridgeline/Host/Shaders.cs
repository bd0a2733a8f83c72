using Ridgeline.Platform;

namespace Ridgeline.Host;

/// <summary>The GLSL programs of the 3D view: the lit world and the gradient sky.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 4;

    // World positions and normals are in the game's own axes; only the view matrix turns them into the
    // graphics library's, so lighting and fog are computed in world space here. One source, compiled
    // once per combination of features a surface can need (see ShaderVariants): LIT, PER_PIXEL,
    // TEXTURED and FOG switch parts in and out, so a program carries no line its surfaces do not use.

    /// <summary>The sun and the three-colour ambient for a normal; shared by the vertex- and the pixel-lit paths.</summary>
    private const string SunAndSky = """
        uniform vec3 uSunDir;        // the way the light travels
        uniform vec3 uSunColor;      // colour times intensity
        uniform vec3 uAmbSky;
        uniform vec3 uAmbEquator;
        uniform vec3 uAmbGround;

        vec3 sunAndSky(vec3 n)
        {
            float ndl = dot(n, -uSunDir);
            // a little wrap, so faces turned just away from the sun still read their shape
            float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            float up = n.y;
            vec3 ambient = up >= 0.0 ? mix(uAmbEquator, uAmbSky, up) : mix(uAmbEquator, uAmbGround, -up);
            return ambient + uSunColor * diffuse;
        }
        """;

    private const string WorldVertexBody = """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 uTint;
        out vec4 fragColor;
        #if defined(FOG) || defined(PER_PIXEL)
        out vec3 fragWorld;
        #endif
        #ifdef LIT
        in vec3 vertexNormal;
        uniform mat4 matNormal;
        #endif
        #ifdef PER_PIXEL
        out vec3 fragNormal;
        #endif
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        uniform vec4 uUvScaleOffset;
        out vec2 fragUv;
        #endif

        void main()
        {
            vec4 c = vertexColor * uTint;
        #if defined(FOG) || defined(PER_PIXEL)
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
        #endif
        #ifdef PER_PIXEL
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
        #elif defined(LIT)
            c.rgb *= sunAndSky(normalize((matNormal * vec4(vertexNormal, 0.0)).xyz));
        #endif
            fragColor = c;
        #ifdef TEXTURED
            fragUv = vertexTexCoord * uUvScaleOffset.xy + uUvScaleOffset.zw;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string WorldFragmentBody = """
        in vec4 fragColor;
        uniform float uOpaque;
        out vec4 finalColor;
        #if defined(FOG) || defined(PER_PIXEL)
        in vec3 fragWorld;
        #endif
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        #ifdef FOG
        uniform vec3 uCamPos;
        uniform vec3 uFogColor;
        uniform vec4 uFogParams;     // density, start, end, mode (1 linear, 2 exp, 3 exp squared)

        float fogAmount(float d)
        {
            float mode = uFogParams.w;
            if (mode < 1.5) return clamp((d - uFogParams.y) / max(uFogParams.z - uFogParams.y, 0.0001), 0.0, 1.0);
            if (mode < 2.5) return 1.0 - exp(-uFogParams.x * d);
            float k = uFogParams.x * d;
            return 1.0 - exp(-k * k);
        }
        #endif
        #ifdef PER_PIXEL
        in vec3 fragNormal;
        uniform float uDoubleSided;
        uniform int uPointCount;
        uniform vec4 uPointPos[4];   // xyz position, w range
        uniform vec3 uPointColor[4];
        #endif

        void main()
        {
            vec4 base = fragColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragUv);
        #endif
            vec3 col = base.rgb;
        #ifdef PER_PIXEL
            vec3 n = normalize(fragNormal);
            // the world's front faces are the library's back faces: a visible back side has gl_FrontFacing set
            if (uDoubleSided > 0.5 && gl_FrontFacing) n = -n;
            vec3 light = sunAndSky(n);
            for (int i = 0; i < 4; i++)
            {
                if (i >= uPointCount) break;
                vec3 d = uPointPos[i].xyz - fragWorld;
                float dist = length(d);
                float att = clamp(1.0 - dist / max(uPointPos[i].w, 0.001), 0.0, 1.0);
                att *= att;
                float pl = clamp(dot(n, d / max(dist, 0.0001)) * 0.75 + 0.25, 0.0, 1.0);
                light += uPointColor[i] * pl * att;
            }
            col *= light;
        #endif
        #ifdef FOG
            col = mix(col, uFogColor, fogAmount(length(fragWorld - uCamPos)));
        #endif
            finalColor = vec4(col, uOpaque > 0.5 ? 1.0 : base.a);
        }
        """;

    /// <summary>The world shader's vertex and fragment sources for one combination of features.</summary>
    public static (string Vertex, string Fragment) World(ShaderFeatures features)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        if ((features & ShaderFeatures.Lit) != 0) defines.Append("#define LIT\n");
        if ((features & ShaderFeatures.PerPixel) != 0) defines.Append("#define PER_PIXEL\n");
        if ((features & ShaderFeatures.Textured) != 0) defines.Append("#define TEXTURED\n");
        if ((features & ShaderFeatures.Fog) != 0) defines.Append("#define FOG\n");
        string head = defines.ToString();
        bool perVertexLight = (features & ShaderFeatures.Lit) != 0 && (features & ShaderFeatures.PerPixel) == 0;
        bool perPixelLight = (features & ShaderFeatures.PerPixel) != 0;
        return (head + (perVertexLight ? SunAndSky : "") + WorldVertexBody,
                head + (perPixelLight ? SunAndSky : "") + WorldFragmentBody);
    }

    // Drawn as one full-screen quad after the opaque world, on the far plane: the depth test leaves it
    // only the pixels nothing else covered. The vertex position is already in clip space.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;

        uniform vec3 uRight;
        uniform vec3 uUp;
        uniform vec3 uForward;
        uniform vec2 uTanHalf;       // x: horizontal, y: vertical
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        uniform vec3 uGround;
        uniform vec3 uSunDir;        // towards the sun, already turned with the sky
        uniform vec3 uSunColor;
        uniform float uSunSize;
        uniform vec2 uTurn;          // cos and sin of the sky's turn
        uniform float uClouds;
        uniform vec4 uFog;           // rgb colour, a: how much it covers the horizon

        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            float a = hash(i), b = hash(i + vec2(1.0, 0.0)), c = hash(i + vec2(0.0, 1.0)), d = hash(i + vec2(1.0, 1.0));
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        void main()
        {
            vec3 dir = normalize(uForward + ndc.x * uTanHalf.x * uRight + ndc.y * uTanHalf.y * uUp);
            float y = dir.y;
            vec3 col;
            if (y >= 0.0) col = mix(uHorizon, uTop, pow(y, 0.5));
            else col = mix(uHorizon, uGround, clamp(pow(-y, 0.6) * 1.6, 0.0, 1.0));

            float sd = max(dot(dir, uSunDir), 0.0);
            col += uSunColor * (pow(sd, 48.0) * 0.35 + pow(sd, 6.0) * 0.10);

            if (uClouds > 0.0 && y > 0.0)
            {
                // the cloud layer, turned with the sky
                vec2 p = vec2(dir.x * uTurn.x - dir.z * uTurn.y, dir.x * uTurn.y + dir.z * uTurn.x) / (y + 0.12);
                p *= 1.6;
                float n = noise(p) * 0.55 + noise(p * 2.1 + 3.7) * 0.3 + noise(p * 4.3 + 7.1) * 0.15;
                float cover = smoothstep(0.62 - uClouds * 0.3, 0.95 - uClouds * 0.3, n) * smoothstep(0.0, 0.18, y);
                vec3 cloudCol = mix(uHorizon, vec3(1.0), 0.75) + uSunColor * pow(sd, 4.0) * 0.15;
                col = mix(col, cloudCol, cover * 0.85);
            }

            if (uSunSize > 0.0)
            {
                float edge = cos(uSunSize);
                float disc = smoothstep(edge, mix(edge, 1.0, 0.25), dot(dir, uSunDir));
                col = mix(col, vec3(1.0, 0.98, 0.92) * max(vec3(1.0), uSunColor), disc * step(-0.02, y));
            }

            col = mix(col, uFog.rgb, uFog.a * exp(-abs(y) * 7.0));
            finalColor = vec4(col, 1.0);
        }
        """;
}
