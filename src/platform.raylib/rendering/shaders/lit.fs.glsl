// Lit surfaces: diffuse, Blinn-Phong specular, normal-mapped, reflective, self-illuminated.
// Variants are chosen with the defines SPECULAR, BUMP, REFLECT, SELFILLUM, UNLIT, TRANSPARENT.
in vec3 v_worldPos;
in vec3 v_normal;
in vec2 v_uv;
in vec4 v_color;
in vec4 v_tangent;
in vec4 v_clipPos;

uniform sampler2D u_mainTex;
uniform vec4 u_color;
uniform vec4 u_specColor;
uniform float u_shininess;
uniform vec4 u_emission;
uniform float u_emissionMask; // 0: emission everywhere; 1: only where the texture is clear, on about half the texture's tiles
uniform vec3 u_ambient;
uniform vec3 u_sunDir;        // towards the sun
uniform vec3 u_sunColor;      // colour × intensity, zero without a sun
uniform int u_lightCount;
uniform vec4 u_lightPos[8];   // xyz, range
uniform vec4 u_lightColor[8]; // rgb × intensity
uniform vec4 u_lightSpot[8];  // direction the spot points, cos of half angle (−2 for point lights)
uniform sampler2D u_shadowMap;
uniform mat4 u_shadowMatrix;   // world to the sun's shadow map (0 … 1 in x, y and depth)
uniform int u_shadowOn;        // 0 off, 1 one sample, 2 four samples
uniform vec4 u_shadowParams;   // texel size, fade start, fade end, unused
#ifdef BUMP
uniform sampler2D u_bumpMap;
uniform int u_hasBump;
#endif
#ifdef REFLECT
uniform samplerCube u_cube;
uniform int u_hasCube;
uniform vec4 u_reflectColor;
uniform vec3 u_skyColor;
#endif

out vec4 finalColor;

float sunVisibility(vec3 n)
{
    if (u_shadowOn == 0) return 1.0;
    vec4 p = u_shadowMatrix * vec4(v_worldPos, 1.0);
    vec3 q = p.xyz / p.w;
    if (q.x <= 0.0 || q.x >= 1.0 || q.y <= 0.0 || q.y >= 1.0 || q.z >= 1.0) return 1.0;
    float slope = 1.0 - clamp(dot(n, u_sunDir), 0.0, 1.0);
    float bias = 0.0012 + 0.004 * slope;
    float lit;
    if (u_shadowOn == 1) lit = q.z - bias > texture(u_shadowMap, q.xy).r ? 0.0 : 1.0;
    else
    {
        float t = u_shadowParams.x;
        lit = 0.0;
        for (int i = 0; i < 4; i++)
        {
            vec2 o = vec2((i & 1) == 0 ? -0.5 : 0.5, (i & 2) == 0 ? -0.5 : 0.5) * t * 1.5;
            lit += q.z - bias > texture(u_shadowMap, q.xy + o).r ? 0.0 : 0.25;
        }
    }
    float d = length(v_worldPos - u_cameraPos);
    float fade = clamp((d - u_shadowParams.y) / max(u_shadowParams.z - u_shadowParams.y, 1e-3), 0.0, 1.0);
    return mix(lit, 1.0, fade);
}

void main()
{
    clipAtPlane(v_worldPos);
    vec4 tex = texture(u_mainTex, v_uv);
    vec4 albedo = tex * u_color * v_color;
#if defined(SELFILLUM) || defined(UNLIT)
    vec3 rgb = albedo.rgb;
    float alpha = albedo.a;
#else
    vec3 n = normalize(v_normal);
    // Front faces wind clockwise in our frame, which OpenGL calls the back.
    if (gl_FrontFacing) n = -n;
#ifdef BUMP
    if (u_hasBump == 1)
    {
        vec3 t = normalize(v_tangent.xyz - n * dot(n, v_tangent.xyz));
        vec3 b = cross(n, t) * (v_tangent.w < 0.0 ? -1.0 : 1.0);
        vec3 m = texture(u_bumpMap, v_uv).xyz * 2.0 - 1.0;
        n = normalize(t * m.x + b * m.y + n * max(m.z, 0.05));
    }
#endif
    vec3 v = normalize(u_cameraPos - v_worldPos);
    vec3 diffuse = u_ambient;
    vec3 spec = vec3(0.0);
#ifdef SPECULAR
    float power = max(u_shininess, 0.01) * 128.0;
#endif
    float ndl = max(dot(n, u_sunDir), 0.0);
    float sunLit = ndl > 0.0 ? sunVisibility(normalize(v_normal) * (gl_FrontFacing ? -1.0 : 1.0)) : 1.0;
    diffuse += u_sunColor * ndl * sunLit;
#ifdef SPECULAR
    if (ndl > 0.0) spec += u_sunColor * pow(max(dot(n, normalize(u_sunDir + v)), 0.0), power) * sunLit;
#endif
    for (int i = 0; i < u_lightCount; i++)
    {
        vec3 toLight = u_lightPos[i].xyz - v_worldPos;
        float d = length(toLight);
        vec3 l = toLight / max(d, 1e-4);
        float r = d / max(u_lightPos[i].w, 1e-4);
        float atten = clamp(1.0 - r * r, 0.0, 1.0);
        atten *= atten;
        if (u_lightSpot[i].w > -1.5)
        {
            float c = dot(-l, u_lightSpot[i].xyz);
            atten *= smoothstep(u_lightSpot[i].w, mix(u_lightSpot[i].w, 1.0, 0.25), c);
        }
        float nl = max(dot(n, l), 0.0);
        diffuse += u_lightColor[i].rgb * nl * atten;
#ifdef SPECULAR
        if (nl > 0.0) spec += u_lightColor[i].rgb * pow(max(dot(n, normalize(l + v)), 0.0), power) * atten;
#endif
    }
    vec3 emission = u_emission.rgb;
    if (u_emissionMask > 0.5)
    {
        // Lit windows: the clear part of a tile glows, and a tile is lit or dark by a hash of
        // which repeat of the texture it is, so a facade is not one sheet of light.
        vec2 cell = floor(v_uv);
        float h = fract(sin(dot(cell, vec2(12.9898, 78.233))) * 43758.5453);
        emission *= (1.0 - tex.a) * step(0.45, h) * (0.55 + 0.45 * fract(h * 7.31));
    }
    vec3 rgb = albedo.rgb * diffuse + emission;
    float alpha = albedo.a;
#ifdef SPECULAR
#ifdef TRANSPARENT
    rgb += spec * u_specColor.rgb;
    // Highlights stay visible on clear glass.
    alpha = clamp(alpha + dot(spec * u_specColor.rgb, vec3(0.333)), 0.0, 1.0);
#else
    rgb += spec * u_specColor.rgb * tex.a;
#endif
#endif
#ifdef REFLECT
    vec3 rd = reflect(-v, n);
    vec3 refl = u_hasCube == 1 ? texture(u_cube, cubeDir(rd)).rgb : mix(u_skyColor * 0.6, u_skyColor, clamp(rd.y * 2.0 + 0.5, 0.0, 1.0));
    float fres = 0.25 + 0.75 * pow(1.0 - max(dot(n, v), 0.0), 4.0);
    rgb += refl * u_reflectColor.rgb * u_reflectColor.a * fres * 2.0;
#endif
#endif
    finalColor = vec4(applyFog(rgb, v_worldPos), alpha);
}
