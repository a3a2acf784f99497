namespace SirenCity.Desktop.Rendering;

/// <summary>The game's GLSL 330 programs: lit surfaces and the sky.</summary>
internal static class ShaderSources
{
    public const int MaxLights = 8;

    // Surfaces are lit per vertex (sun, sky and ground light, glow: exact on the city's flat faces) and
    // fogged and lit by the nearby point lights per pixel. On a software rasteriser the pixel work is most
    // of a frame, so the per-pixel part is kept to what cannot be interpolated.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 groundAmbient;
        uniform float fogDensity;
        uniform vec2 glow;
        uniform float night;
        uniform float wet;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragBase;
        out vec3 fragLit;
        out float fragFogRate;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragNormal = n;
            vec4 base = vertexColor * colDiffuse;
            fragBase = base;
            float e = max(glow.x, vertexTexCoord2.x);
            float atNight = max(glow.y, vertexTexCoord2.y);
            if (atNight > 0.5) e = night * (e > 0.0 ? e : 1.0);
            vec3 light = mix(groundAmbient, ambient, n.y * 0.5 + 0.5) + sunColor * max(dot(n, sunDir), 0.0);
            fragLit = base.rgb * (light + vec3(e));
            // Wet ground soaks up light and turns a little cool: darker streets for the lights to mirror
            // in. Per vertex, so the rain costs the pixels nothing.
            if (wet > 0.0 && n.y > 0.7) fragLit *= mix(vec3(1.0), vec3(0.56, 0.6, 0.68), wet);
            // Glowing windows and lamps shine further through the haze.
            fragFogRate = fogDensity * (1.0 - 0.5 * clamp(e, 0.0, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The point lights' light at a surface point facing <c>normal</c>, for a pixel program that defines
    /// LIGHTS: its uniforms and <c>pointLights(fragPos, normal)</c>. Every program that lights the city
    /// (its surfaces, the minimap's copied layer) adds this same term.
    /// </summary>
    public const string PointLights = """
        #if LIGHTS > 0
        uniform vec3 lightPos[LIGHTS];
        uniform vec3 lightColor[LIGHTS];
        uniform float lightInvRange[LIGHTS];
        vec3 pointLights(vec3 fragPos, vec3 normal)
        {
            vec3 point = vec3(0.0);
            for (int i = 0; i < LIGHTS; i++)
            {
                // Multiplications rather than divisions: a division is several times the cost per pixel.
                vec3 d = lightPos[i] - fragPos;
                float lengthSquared = max(dot(d, d), 1e-8);
                float inverseDistance = inversesqrt(lengthSquared);
                float att = clamp(1.0 - lengthSquared * inverseDistance * lightInvRange[i], 0.0, 1.0);
                float facing = max(dot(normal, d) * inverseDistance, 0.0) * 0.75 + 0.25;
                point += lightColor[i] * (att * att * facing);
            }
            return point;
        }
        #endif
        """;

    /// <summary>
    /// The lit surface's pixel program for a fixed number of point lights. The loop has a constant
    /// bound so it is unrolled: a loop over a uniform count costs a software rasteriser several times
    /// the lights themselves. Each draw uses the smallest program that holds the lights reaching it.
    /// </summary>
    public static string LitFragment(int lights) => $$"""
        #version 330
        #define LIGHTS {{lights}}
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragBase;
        in vec3 fragLit;
        in float fragFogRate;
        uniform vec3 fogColor;
        uniform vec3 viewPos;
        {{PointLights}}
        out vec4 finalColor;
        void main()
        {
            vec3 color = fragLit;
        #if LIGHTS > 0
            color += fragBase.rgb * pointLights(fragPos, fragNormal);
        #endif
            float fog = exp(-fragFogRate * length(viewPos - fragPos));
            finalColor = vec4(mix(fogColor, color, fog), fragBase.a);
        }
        """;


    /// <summary>
    /// The sky quad: the view direction through each corner of the far plane is worked out once per
    /// corner and interpolated (exact for a plane), not once per pixel.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 invViewProj;
        uniform vec3 camPos;
        out vec3 fragRay;
        void main()
        {
            vec4 far = invViewProj * vec4(vertexTexCoord, 1.0, 1.0);
            fragRay = far.xyz / far.w - camPos;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Gradient, sun and halo, clouds from a tiling noise texture (<see cref="CloudNoise"/>), stars at
    /// night (in the program made with <paramref name="stars"/> only) and haze. Every pixel of open sky
    /// runs this, so powers are products, the noise is read, not computed, and a software rasteriser
    /// (which runs both sides of a branch) gets no code it does not need: the gradient takes one power
    /// for above and below the horizon, and a sky without stars has no star code at all.
    /// </summary>
    public static string SkyFragment(bool stars) => $$"""
        #version 330
        #define STARS {{(stars ? 1 : 0)}}
        in vec3 fragRay;
        uniform sampler2D texture0;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunColor;
        uniform vec3 sunDir;
        uniform float sunIntensity;
        uniform vec3 fogColor;
        uniform float haze;
        uniform float cloudCover;
        uniform float time;
        out vec4 finalColor;

        #if STARS
        float hash3(vec3 p)
        {
            p = fract(p * vec3(0.1031, 0.1030, 0.0973));
            p += dot(p, p.yzx + 33.33);
            return fract((p.x + p.y) * p.z);
        }
        #endif

        void main()
        {
            vec3 dir = normalize(fragRay);
            float y = dir.y;
            bool up = y >= 0.0;
            vec3 sky = mix(horizon, up ? zenith : ground, pow(min(abs(y), 1.0), up ? 0.55 : 0.45));

            float toSun = dot(dir, sunDir);
            float day = clamp(sunIntensity, 0.0, 1.5);
        #if STARS
            if (y > -0.05)
            {
                vec3 cell = floor(dir * 220.0);
                float h = hash3(cell);
                float twinkle = 0.6 + 0.4 * sin(time * 3.0 + h * 60.0);
                float star = step(0.9965, h) * twinkle * smoothstep(-0.05, 0.25, y);
                sky += vec3(star) * (1.0 - cloudCover);
            }
        #endif
            // Sun (or moon at night): a crisp disc with a soft halo.
            float s = max(toSun, 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            float disc = smoothstep(0.9985, 0.9993, toSun);
            float halo = s16 * s16 * s16 * 0.55 + s4 * s2 * 0.18;
            sky += sunColor * (disc * (1.5 + day) + halo * day) * (1.0 - cloudCover * 0.85);

            if (y > 0.0 && cloudCover > 0.0)
            {
                vec2 uv = dir.xz / (y + 0.08) * 0.9 + vec2(time * 0.006, time * 0.002);
                float n = texture(texture0, uv * 0.125).r * 0.9375;
                float cover = smoothstep(1.0 - cloudCover - 0.05, 1.15 - cloudCover * 0.6, n);
                vec3 lit = mix(vec3(0.16, 0.17, 0.22), vec3(1.0), clamp(day, 0.0, 1.0));
                vec3 cloud = mix(lit, lit * 0.55, cloudCover * 0.9) + sunColor * s8 * 0.25 * day;
                sky = mix(sky, cloud, cover * smoothstep(0.0, 0.12, y));
            }
            // Haze where the sky meets the fogged city.
            sky = mix(sky, fogColor, haze * exp(-abs(y) * 7.0));
            finalColor = vec4(sky, 1.0);
        }
        """;
}
