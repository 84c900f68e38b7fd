// Two skies blended by _Blend and tinted by _Tint (grey 0.5 leaves them as they are). Each sky
// is a cube texture when given, else a gradient from the horizon to the zenith.
in vec3 v_dir;

uniform samplerCube u_tex;
uniform samplerCube u_tex2;
uniform int u_hasTex;
uniform int u_hasTex2;
uniform float u_blend;
uniform vec4 u_tint;
uniform vec3 u_dayTop;
uniform vec3 u_dayHorizon;
uniform vec3 u_nightTop;
uniform vec3 u_nightHorizon;
uniform vec3 u_ground;
uniform vec3 u_sunDir;
uniform vec3 u_sunColor;
uniform float u_stars;        // brightness of the star field in the night sky

out vec4 finalColor;

vec3 gradient(vec3 d, vec3 top, vec3 horizon)
{
    float h = d.y;
    if (h >= 0.0) return mix(horizon, top, pow(clamp(h, 0.0, 1.0), 0.55));
    return mix(horizon, u_ground * (0.35 + 0.65 * dot(horizon, vec3(0.333))), clamp(-h * 6.0, 0.0, 1.0));
}

// A star field fixed to the sky's directions: one star in a few percent of the cells of a
// direction grid, each a small soft point of its own brightness.
float stars(vec3 d)
{
    vec3 p = d * 160.0;
    vec3 c = floor(p);
    float h = fract(sin(dot(c, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
    if (h < 0.975) return 0.0;
    float r = length(fract(p) - 0.5);
    return smoothstep(0.35, 0.0, r) * (0.35 + 0.65 * (h - 0.975) / 0.025);
}

void main()
{
    vec3 d = normalize(v_dir);
    vec3 day = u_hasTex == 1 ? texture(u_tex, cubeDir(d)).rgb : gradient(d, u_dayTop, u_dayHorizon);
    vec3 night = u_hasTex2 == 1 ? texture(u_tex2, cubeDir(d)).rgb : gradient(d, u_nightTop, u_nightHorizon);
    vec3 c = mix(day, night, clamp(u_blend, 0.0, 1.0)) * u_tint.rgb * 2.0;
    // A faint brightening towards the sun keeps the sky's light direction readable.
    float s = max(dot(d, u_sunDir), 0.0);
    c += u_sunColor * (pow(s, 48.0) * 0.5 + pow(s, 6.0) * 0.08) * (1.0 - clamp(u_blend, 0.0, 1.0));
    if (u_stars > 0.0) c += vec3(0.9, 0.93, 1.0) * stars(d) * u_stars * clamp(u_blend, 0.0, 1.0) * clamp(d.y * 5.0, 0.0, 1.0);
    finalColor = vec4(c, 1.0);
}
