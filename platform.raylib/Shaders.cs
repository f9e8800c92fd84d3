/*
 * Holds the GLSL text for lit surfaces, the sky and the full-screen pass as constants. LitVertex
 * and SkyVertex hand on fragPos, fragUV and fragNormal, and LitFragment and SkyFragment take them
 * by name, so a change to one of those declarations has to be made on both sides. PassFragment
 * takes fragTexCoord and fragColor instead and needs a vertex stage that writes those. Uniforms
 * are reached by name too, and both fragment shaders that use sunDir negate it: it is the way the
 * light travels, not the way to the sun.
 */
namespace Hoverhawk.Platform.Raylib;

/// <summary>The GLSL sources of the backend's shaders (OpenGL 3.3).</summary>
static class Shaders
{
    /// <summary>
    /// The position is handed on in world space because LitFragment measures lights, view direction
    /// and fog there, while mvp alone decides the place on screen. The normal enters with w 0, so a
    /// translation cannot bend it. A GLSL uniform starts at zero, so uvScale must be set before
    /// drawing, or every fragment samples the same texel.
    /// </summary>
    public const string LitVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec2 uvScale;
out vec3 fragPos;
out vec2 fragUV;
out vec3 fragNormal;
void main() {
    fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
    fragUV = vertexTexCoord * uvScale;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// Unlit surfaces return before light, emission and fog. Interpolation shortens normals, hence
    /// the second normalize, and back faces flip theirs so both sides are lit. With the sun exactly
    /// side-on, ndl is 0 and wrap 0.35 / 1.35 = 0.26, so 0.09 of sunColor still arrives; step()
    /// removes the sun's highlight there. A point light of range 10 at distance 5 gives 0.5,
    /// squared to 0.25. The loop stops at 8 lights whatever pointCount says, matching the array
    /// sizes. Where fogDensity times distance is 1, 37% of the surface colour remains.
    /// </summary>
    public const string LitFragment = @"#version 330
in vec3 fragPos;
in vec2 fragUV;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 ambient;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform int pointCount;
uniform vec3 pointPos[8];
uniform vec3 pointColor[8];
uniform float pointRange[8];
uniform vec3 fogColor;
uniform float fogDensity;
uniform vec3 emission;
uniform int unlit;
out vec4 finalColor;
void main() {
    vec4 tex = texture(texture0, fragUV);
    vec3 base = tex.rgb * colDiffuse.rgb;
    float alpha = tex.a * colDiffuse.a;
    if (unlit == 1) { finalColor = vec4(base, alpha); return; }
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(viewPos - fragPos);
    // Ambient from the sky above and a darker bounce from below.
    vec3 amb = ambient * mix(0.6, 1.15, n.y * 0.5 + 0.5);
    vec3 l = normalize(-sunDir);
    float ndl = max(dot(n, l), 0.0);
    // Soft wrap keeps the shadowed sides readable.
    float wrap = max((dot(n, l) + 0.35) / 1.35, 0.0);
    vec3 light = amb + sunColor * mix(ndl, wrap, 0.35);
    vec3 shine = sunColor * pow(max(dot(n, normalize(l + v)), 0.0), 40.0) * 0.22 * step(0.0001, ndl);
    for (int i = 0; i < 8; i++) {
        if (i >= pointCount) break;
        vec3 d = pointPos[i] - fragPos;
        float dist = length(d);
        float att = clamp(1.0 - dist / max(pointRange[i], 0.001), 0.0, 1.0);
        if (att <= 0.0) continue; // out of its reach: it adds nothing
        att *= att;
        vec3 pl = d / max(dist, 0.0001);
        light += pointColor[i] * max(dot(n, pl), 0.0) * att;
        shine += pointColor[i] * pow(max(dot(n, normalize(pl + v)), 0.0), 40.0) * 0.2 * att;
    }
    vec3 col = base * light + shine + emission;
    float dist = length(viewPos - fragPos);
    float f = exp(-pow(fogDensity * dist, 2.0));
    col = mix(fogColor, col, clamp(f, 0.0, 1.0));
    finalColor = vec4(col, alpha);
}";

    /// <summary>The lit vertex shader, but every point lands at the far end of the depth range (just short
    /// of it, so that it passes where nothing was drawn): the sky lies behind everything.</summary>
    public const string SkyVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec2 uvScale;
out vec3 fragPos;
out vec2 fragUV;
out vec3 fragNormal;
void main() {
    fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
    fragUV = vertexTexCoord * uvScale;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    vec4 p = mvp * vec4(vertexPosition, 1.0);
    gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
}";

    /// <summary>
    /// Only the direction from the eye to the fragment counts, so the size of the sky mesh does not
    /// change the picture. The height d.y runs from -1 to 1 with the horizon at 0, and skyTop is
    /// reached in full at 0.55, about 33 degrees up. The power of 600 makes the small sun disc and
    /// the power of 12 the wide glow; looking straight at the sun adds 1.5 + 0.12 = 1.62 times
    /// sunColor.
    /// </summary>
    public const string SkyFragment = @"#version 330
in vec3 fragPos;
in vec2 fragUV;
in vec3 fragNormal;
uniform vec3 viewPos;
uniform vec3 skyTop;
uniform vec3 skyBottom;
uniform vec3 sunDir;
uniform vec3 sunColor;
out vec4 finalColor;
void main() {
    vec3 d = normalize(fragPos - viewPos);
    float t = clamp(d.y, -1.0, 1.0);
    vec3 col = mix(skyBottom, skyTop, smoothstep(-0.02, 0.55, t));
    if (t < 0.0) col = mix(skyBottom, skyBottom * 0.8, smoothstep(0.0, -0.3, t));
    float s = max(dot(d, normalize(-sunDir)), 0.0);
    col += sunColor * (pow(s, 600.0) * 1.5 + pow(s, 12.0) * 0.12);
    finalColor = vec4(col, 1.0);
}";

    /// <summary>The full-screen image pass: one shader, the effect chosen by a uniform.</summary>
    public const string PassFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform int effect;
uniform float strength;
uniform vec4 tint;
uniform vec2 texel;
out vec4 finalColor;
float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
void main() {
    vec2 uv = fragTexCoord;
    vec4 c = texture(texture0, uv);
    if (effect == 1) { float g = dot(c.rgb, vec3(0.299, 0.587, 0.114)); c.rgb = mix(c.rgb, vec3(g), strength); }
    else if (effect == 2) { vec3 s = vec3(dot(c.rgb, vec3(0.393, 0.769, 0.189)), dot(c.rgb, vec3(0.349, 0.686, 0.168)), dot(c.rgb, vec3(0.272, 0.534, 0.131))); c.rgb = mix(c.rgb, s, strength); }
    else if (effect == 3) { vec2 d = uv - 0.5; float v = smoothstep(0.85, 0.25, length(d) * (0.8 + strength * 0.6)); c.rgb *= mix(1.0, v, clamp(strength, 0.0, 1.0)); }
    else if (effect == 4) { c.rgb = mix(c.rgb, c.rgb * tint.rgb, strength); }
    else if (effect == 5) { c.rgb = mix(c.rgb, 1.0 - c.rgb, strength); }
    else if (effect == 6) {
        vec3 acc = vec3(0.0); float r = max(strength, 0.5);
        for (int x = -2; x <= 2; x++) for (int y = -2; y <= 2; y++) acc += texture(texture0, uv + vec2(x, y) * texel * r).rgb;
        c.rgb = acc / 25.0;
    }
    else if (effect == 7) {
        // Cracked glass: lines radiating from a few impact points.
        float crack = 0.0;
        for (int i = 0; i < 3; i++) {
            vec2 o = vec2(hash(vec2(i, 1.0)), hash(vec2(i, 7.0))) * 0.8 + 0.1;
            vec2 d = uv - o;
            float a = atan(d.y, d.x);
            float rays = abs(sin(a * (7.0 + float(i) * 3.0) + hash(vec2(i, 3.0)) * 6.0));
            float ring = abs(sin(length(d) * 60.0));
            crack += smoothstep(0.03, 0.0, rays) * smoothstep(0.5, 0.0, length(d)) + smoothstep(0.02, 0.0, ring) * smoothstep(0.15, 0.0, length(d)) * 0.6;
        }
        c.rgb = mix(c.rgb, vec3(0.92), clamp(crack, 0.0, 1.0) * strength);
    }
    finalColor = vec4(c.rgb, 1.0);
}";
}
