namespace Ridgeline.Host;

/// <summary>The GLSL programs of the 3D view: the lit world and the gradient sky.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 4;

    // World positions and normals are in the game's own axes; only the view matrix turns them into the
    // graphics library's, so lighting and fog are computed in world space here.
    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uUvScaleOffset;

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;

        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            fragUv = vertexTexCoord * uUvScaleOffset.xy + uUvScaleOffset.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string WorldFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;

        uniform sampler2D texture0;
        uniform vec4 uTint;
        // x: lit, y: fogged, z: double-sided, w: opaque
        uniform vec4 uFlags;
        uniform vec3 uCamPos;
        uniform vec3 uSunDir;        // the way the light travels
        uniform vec3 uSunColor;      // colour times intensity
        uniform vec3 uAmbSky;
        uniform vec3 uAmbEquator;
        uniform vec3 uAmbGround;
        uniform vec3 uFogColor;
        uniform vec4 uFogParams;     // density, start, end, mode (0 off, 1 linear, 2 exp, 3 exp squared)
        uniform int uPointCount;
        uniform vec4 uPointPos[4];   // xyz position, w range
        uniform vec3 uPointColor[4];

        out vec4 finalColor;

        float fogAmount(float d)
        {
            float mode = uFogParams.w;
            if (mode < 0.5) return 0.0;
            if (mode < 1.5) return clamp((d - uFogParams.y) / max(uFogParams.z - uFogParams.y, 0.0001), 0.0, 1.0);
            if (mode < 2.5) return 1.0 - exp(-uFogParams.x * d);
            float k = uFogParams.x * d;
            return 1.0 - exp(-k * k);
        }

        void main()
        {
            vec4 base = texture(texture0, fragUv) * fragColor * uTint;
            vec3 col = base.rgb;
            if (uFlags.x > 0.5)
            {
                vec3 n = normalize(fragNormal);
                // the world's front faces are the library's back faces: a visible back side has gl_FrontFacing set
                if (uFlags.z > 0.5 && gl_FrontFacing) n = -n;
                float ndl = dot(n, -uSunDir);
                // a little wrap, so faces turned just away from the sun still read their shape
                float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
                float up = n.y;
                vec3 ambient = up >= 0.0 ? mix(uAmbEquator, uAmbSky, up) : mix(uAmbEquator, uAmbGround, -up);
                vec3 light = ambient + uSunColor * diffuse;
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
            }
            if (uFlags.y > 0.5)
            {
                float f = fogAmount(length(fragWorld - uCamPos));
                col = mix(col, uFogColor, f);
            }
            finalColor = vec4(col, uFlags.w > 0.5 ? 1.0 : base.a);
        }
        """;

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
