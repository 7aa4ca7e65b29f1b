namespace Clearround.Desktop.Rendering;

/// <summary>The GLSL programs of the desktop renderer (GLSL 330, attribute slots as rlgl binds them).</summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    public const string SurfaceVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;

        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        uniform mat4 matLight;
        uniform vec4 uvTransform;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragLight = (matLight * world).xyz * 0.5 + 0.5;
            gl_Position = matViewProj * world;
        }
        """;

    /// <summary>The surface fragment program for one variant: the shared source below under its defines.</summary>
    public static string SurfaceFragment(SurfaceVariant v) => "#version 330\n" + v.Defines() + SurfaceFragmentBody;

    // One source for every surface variant. The driver runs both sides of a branch under a mask even when the
    // condition is the same for the whole draw, so what a draw does not need is left out at compile time:
    //   UNLIT           the texture times the colours, nothing else
    //   SUN             the sun's light; SHADOWS its map (TAPS4: four hardware taps, else one), MOVING the map
    //                   of moving casters too
    //   POINT_LIGHTS n  n point lights in pointPosition/pointColor
    //   FOG             distance fog
    private const string SurfaceFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;

        uniform sampler2D albedo;
        uniform sampler2DShadow shadowMap;
        uniform sampler2DShadow movingMap;
        uniform vec4 materialColor;
        uniform vec3 materialEmission;
        uniform float glossiness;
        uniform float mipBias;
        uniform float frontSign;

        uniform vec3 cameraPosition;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float shadowTexel;
        uniform float shadowBias;
        // the moving casters' map covers a square of the sun's map: its coordinates are these scaled and offset
        uniform vec4 movingWindow;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float exposure;
        #if POINT_LIGHTS > 0
        uniform vec4 pointPosition[POINT_LIGHTS];
        uniform vec3 pointColor[POINT_LIGHTS];
        #endif

        out vec4 finalColor;

        #ifdef SHADOWS
        // one hardware comparison is a bilinear blend of the four texels around the point; four of them,
        // three quarters of a texel apart, soften the edge over about two texels
        float lit(sampler2DShadow map, vec2 p, float depth, float texel)
        {
        #ifdef TAPS4
            vec2 o = vec2(texel * 0.75);
            return 0.25 * (texture(map, vec3(p + vec2(-o.x, -o.y), depth))
                         + texture(map, vec3(p + vec2( o.x, -o.y), depth))
                         + texture(map, vec3(p + vec2(-o.x,  o.y), depth))
                         + texture(map, vec3(p + vec2( o.x,  o.y), depth)));
        #else
            return texture(map, vec3(p, depth));
        #endif
        }

        // the sun's map is split in two over the same box: what stands still and what moves
        float sunShadow(float ndl)
        {
            vec3 p = fragLight;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = min(sqrt(max(1.0 - ndl * ndl, 0.0)) / ndl, 6.0);
            float depth = p.z - shadowBias * (1.0 + 2.0 * slope);
            float s = lit(shadowMap, p.xy, depth, shadowTexel);
        #ifdef MOVING
            s = min(s, lit(movingMap, p.xy * movingWindow.xy + movingWindow.zw, depth, shadowTexel * movingWindow.x));
        #endif
            // fade out toward the edge of the shadowed area
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 20.0, 0.0, 1.0);
            return mix(1.0, s, fade);
        }
        #endif

        void main()
        {
            vec4 base = texture(albedo, fragTexCoord, mipBias) * materialColor * fragColor;
        #ifdef UNLIT
            finalColor = base;
        #else
            vec3 n = normalize(fragNormal) * (gl_FrontFacing ? frontSign : -frontSign);
            vec3 toEye = cameraPosition - fragPosition;
            float eyeDistance = length(toEye);
            vec3 v = toEye / max(eyeDistance, 1e-4);

            vec3 diffuse = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 specular = vec3(0.0);
            float power = mix(6.0, 90.0, glossiness);
            float strength = glossiness * (power + 8.0) / 50.0;
        #ifdef SUN
            {
                vec3 l = -sunDirection;
                float ndl = dot(n, l);
                if (ndl > 0.0)
                {
        #ifdef SHADOWS
                    float s = sunShadow(ndl);
        #else
                    float s = 1.0;
        #endif
                    diffuse += sunColor * (ndl * s);
                    vec3 h = normalize(l + v);
                    specular += sunColor * (pow(max(dot(n, h), 0.0), power) * strength * s);
                }
            }
        #endif
        #if POINT_LIGHTS > 0
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 d = pointPosition[i].xyz - fragPosition;
                float dist = length(d);
                float range = pointPosition[i].w;
                if (dist >= range) continue;
                vec3 l = d / max(dist, 1e-4);
                float att = 1.0 - dist / range;
                att *= att;
                float ndl = max(dot(n, l), 0.0);
                diffuse += pointColor[i] * (ndl * att);
                vec3 h = normalize(l + v);
                specular += pointColor[i] * (pow(max(dot(n, h), 0.0), power) * strength * att * step(0.0, ndl));
            }
        #endif
            vec3 color = (base.rgb * diffuse + specular) * exposure + materialEmission;
        #ifdef FOG
            float f = clamp((eyeDistance - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            color = mix(color, fogColor, f);
        #endif
            finalColor = vec4(color, base.a);
        #endif
        }
        """;

    // A triangle covering the screen at the far plane, drawn after the opaque surfaces where nothing is.
    public const string SkyVertex = """
        #version 330
        uniform mat4 matInverseViewProj;
        out vec3 direction;
        void main()
        {
            vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2)) * 2.0 - 1.0;
            vec4 far = matInverseViewProj * vec4(p, 1.0, 1.0);
            vec4 near = matInverseViewProj * vec4(p, -1.0, 1.0);
            direction = far.xyz / far.w - near.xyz / near.w;
            gl_Position = vec4(p, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(direction).y;
            vec3 c = y >= 0.0
                ? mix(skyHorizon, skyTop, pow(smoothstep(0.0, 1.0, y), 0.6))
                : mix(skyHorizon, skyBottom, smoothstep(0.0, 0.25, -y));
            finalColor = vec4(c, 1.0);
        }
        """;

    // The vertex stage of raylib's 2D batch (same attributes and mvp uniform).
    public const string BatchVertex = """
        #version 330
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
        }
        """;

    // Text from a signed distance field atlas (the field sits in the alpha channel, 0.5 on the outline).
    public const string SdfTextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            // the glyph atlas has one channel: the distance, in red
            float d = texture(texture0, fragTexCoord).r;
            float w = max(length(vec2(dFdx(d), dFdy(d))) * 0.75, 1e-3);
            // small text: move the edge out a little so thin strokes keep their weight
            float edge = 0.5 - min(w * 0.35, 0.06);
            float a = smoothstep(edge - w, edge + w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    // A triangle covering the window, for the step that brings the 3D picture to the window's own size.
    public const string PresentVertex = """
        #version 330
        out vec2 uv;
        void main()
        {
            vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2));
            uv = p;
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    // Edge smoothing on the finished picture: where the luminance of the corners shows an edge, blend along
    // the edge's direction (the usual fast approximate anti-aliasing). texel is one texel of the source. The pass
    // runs at the source's own size, one pixel a texel, so the pixel and its corners are read as whole texels
    // (clamped at the border as the sampler's edge clamp would): the same values as filtered reads at texel
    // centres, without the filtering's cost.
    public const string FxaaFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 last = textureSize(source, 0) - 1;
            ivec2 c = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(source, c, 0).rgb;
            float lNW = luma(texelFetch(source, clamp(c + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lNE = luma(texelFetch(source, clamp(c + ivec2( 1, -1), ivec2(0), last), 0).rgb);
            float lSW = luma(texelFetch(source, clamp(c + ivec2(-1,  1), ivec2(0), last), 0).rgb);
            float lSE = luma(texelFetch(source, clamp(c + ivec2( 1,  1), ivec2(0), last), 0).rgb);
            float lM = luma(m);
            float lo = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float hi = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (hi - lo < max(0.0312, hi * 0.125))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(source, uv - dir * (1.0 / 6.0)).rgb + texture(source, uv + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(source, uv - dir * 0.5).rgb + texture(source, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lo || lB > hi) ? a : b, 1.0);
        }
        """;
}
