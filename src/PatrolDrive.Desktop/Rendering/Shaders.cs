namespace PatrolDrive.Desktop.Rendering;

/// <summary>GLSL 330 sources of the world shader, the sky, sprites and the blit of the scaled view.</summary>
static class Shaders
{
    public const int MaxLights = PatrolDrive.Engine.Rendering.DisplaySettings.MaxLightsPerObject;

    /// <summary>
    /// The world's lit shader, compiled in variants (<see cref="LitShader"/>) by the defines TEXTURED (sample the
    /// material's texture; untextured materials skip it), CUTOUT (drop pixels under half alpha), SKINNED (bend a
    /// character's bind pose by its bones) and LIGHT_COUNT
    /// (how many point and spot lights shine on the object). On a software rasteriser every pixel pays for what its
    /// program holds, so a feature an object does not use is left out rather than switched off by a uniform, and
    /// the lights are a loop of fixed length that the compiler unrolls: a loop over a uniform count, indexing the
    /// light arrays with it, cost the menu's garage a third of its frame. Sunlight and the sky's ambient are worked
    /// out per vertex: the world's faces are flat, so every vertex of a face has the face's normal and per-pixel
    /// lighting would give the same colour. Point lights stay per pixel (their pools fall across big faces); fog too.
    /// </summary>
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;   // xy scale, zw offset
        uniform float flipV;        // 1 for images stored top row first
        uniform float unlit;
        uniform vec3 sunDir;        // direction the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        out vec3 fragPos;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragColor;         // the vertex colour; without point lights, lit already
        #if LIGHT_COUNT > 0
        out vec3 fragLight;         // sun and ambient (white when unlit)
        out vec3 fragNormal;
        #endif
        #ifdef SKINNED
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 boneMatrices[MAX_BONES];
        #endif
        void main()
        {
            vec4 position = vec4(vertexPosition, 1.0);
            vec4 normal = vec4(vertexNormal, 0.0);
            #ifdef SKINNED
            mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
                + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
            position = skin * position;
            normal = skin * normal;
            #endif
            fragPos = vec3(matModel * position);
            #ifdef TEXTURED
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(uv.x, flipV > 0.5 ? 1.0 - uv.y : uv.y);
            #endif
            vec3 n = normalize(vec3(matNormal * normal));
            // A double-sided face seen from behind is lit on the side we see. On a flat face every vertex agrees
            // about which side the eye is on.
            if (dot(n, viewPos - fragPos) < 0.0) n = -n;
            float sun = max(dot(n, -sunDir), 0.0);
            // A little sky light from above keeps shaded sides from going flat.
            float hemi = 0.5 + 0.5 * n.y;
            vec3 light = unlit > 0.5 ? vec3(1.0) : ambient * (0.75 + 0.5 * hemi) + sunColor * sun;
            #if LIGHT_COUNT > 0
            fragLight = light;
            fragNormal = n;
            fragColor = vertexColor;
            #else
            // All the light there is is known here, so it goes into the colour: one value fewer per vertex to pass on.
            fragColor = vertexColor * vec4(light, 1.0);
            #endif
            gl_Position = mvp * position;
        }
        """;

    public const string LitFragment = """
        in vec3 fragPos;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        #endif
        in vec4 fragColor;
        #if LIGHT_COUNT > 0
        in vec3 fragLight;
        in vec3 fragNormal;
        uniform vec4 lightPos[LIGHT_COUNT];   // xyz position, w 1 / range
        uniform vec4 lightColor[LIGHT_COUNT]; // rgb colour x intensity, w 1 / width of the cone's soft edge (0 for point lights)
        uniform vec4 lightDir[LIGHT_COUNT];   // xyz direction, w cosine of the cone's half angle
        #endif
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform float opaque;       // 1 opaque (alpha ignored), 0 blended
        uniform vec3 viewPos;
        uniform vec4 fogParams;     // x mode (0 off, 1 linear, 2 exp, 3 exp2), y start, z end, w density
        uniform float fogOn;        // 0 for materials that ignore fog
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor * tint;
            #else
            vec4 base = fragColor * tint;
            #endif
            #ifdef CUTOUT
            if (base.a < 0.5) discard;
            #endif
            #if LIGHT_COUNT > 0
            vec3 light = fragLight;
            vec3 n = normalize(fragNormal);
            for (int i = 0; i < LIGHT_COUNT; i++)
            {
                // The fall-off reaches zero at the range; only spot lights (a branch on a uniform) work out a cone.
                vec3 toL = lightPos[i].xyz - fragPos;
                float d2 = max(dot(toL, toL), 1e-8);
                float inv = inversesqrt(d2);
                vec3 l = toL * inv;
                float att = max(1.0 - d2 * inv * lightPos[i].w, 0.0);
                att *= att;
                if (lightColor[i].w > 0.0)
                {
                    float cone = clamp((dot(-l, lightDir[i].xyz) - lightDir[i].w) * lightColor[i].w, 0.0, 1.0);
                    att *= cone * cone * (3.0 - 2.0 * cone);
                }
                // Wrapped diffuse so that a light low over the road still shows on it.
                float ndl = max((dot(n, l) + 0.3) / 1.3, 0.0);
                light += lightColor[i].rgb * (att * ndl);
            }
            vec3 rgb = base.rgb * light + emission;
            #else
            vec3 rgb = base.rgb + emission;
            #endif
            float dist = length(fragPos - viewPos);
            // One exponential for both exponential modes.
            float k = fogParams.w * dist;
            float f = fogParams.x < 1.5 ? clamp((dist - fogParams.y) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0)
                                        : 1.0 - exp(-(fogParams.x < 2.5 ? k : k * k));
            rgb = mix(rgb, fogColor, f * fogOn);
            finalColor = vec4(rgb, opaque > 0.5 ? 1.0 : base.a);
        }
        """;

    /// <summary>Sprites, 3D text and particles: raylib's batched quads, already in world space, with fog.</summary>
    public const string BillboardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BillboardFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPos;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform vec4 fogParams;     // as in the lit shader
        uniform vec3 fogColor;
        uniform float additive;     // added light fades to nothing in fog instead of to the fog colour
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (fogParams.x > 0.5)
            {
                float dist = length(fragPos - viewPos);
                // One exponential for both exponential modes: a software rasteriser works out every branch.
                float k = fogParams.w * dist;
                float f = fogParams.x < 1.5 ? clamp((dist - fogParams.y) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0)
                                            : 1.0 - exp(-(fogParams.x < 2.5 ? k : k * k));
                if (additive > 0.5) c.rgb *= 1.0 - f;
                else c.rgb = mix(c.rgb, fogColor, f);
            }
            finalColor = c;
        }
        """;

    /// <summary>
    /// The sky gradient and the sun at the far plane. The direction of view is worked out at the quad's corners and
    /// interpolated (a direction towards the far plane is linear across the screen; only its length is not), so a
    /// pixel normalises it and does one power for the gradient; the sun's glow and disc are powers of two by
    /// squaring. A software rasteriser would otherwise pay a matrix product and four powers on every sky pixel.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProj;   // clip to world
        uniform vec3 camPos;
        out vec3 viewDir;
        void main()
        {
            vec4 far = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            // The direction times far.w: linear in the screen position, and normalised per pixel.
            viewDir = far.xyz - camPos * far.w;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 viewDir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDirSky;     // direction the sunlight travels
        uniform vec3 sunColorSky;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(viewDir);
            float h = dir.y;
            bool up = h >= 0.0;
            // Above the horizon towards the top colour, below it towards the ground's, each with its own curve.
            float t = pow(clamp(abs(h), 0.0, 1.0), up ? 0.55 : 0.4);
            vec3 c = mix(skyHorizon, up ? skyTop : skyGround, t);
            float s = max(dot(dir, -sunDirSky), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16, s64 = s32 * s32;
            float s128 = s64 * s64, s256 = s128 * s128, s512 = s256 * s256;
            // A glow of s^12 round a disc of s^896.
            c += sunColorSky * (s512 * s256 * s128 * 1.5 + s8 * s4 * 0.18);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The scaled view onto the window: a screen-space quad from raylib's batch.</summary>
    public const string BlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Bilinear filtering only; the view is opaque, whatever blending left in its alpha.</summary>
    public const string BlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    /// <summary>
    /// Bilinear filtering with edge smoothing: where the four diagonal neighbours show an edge, the colour is
    /// averaged along the edge's direction (up to four texels), unless that strays outside the neighbours' range.
    /// Nine samples a pixel, far cheaper than multisampling on a software rasteriser.
    /// </summary>
    public const string SmoothBlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;         // one texel of the view
        out vec4 finalColor;
        const float SpanMax = 4.0, ReduceMul = 1.0 / 8.0, ReduceMin = 1.0 / 128.0;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lNW = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float lNE = luma(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
            float lSW = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float lSE = luma(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float lM = luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * ReduceMul, ReduceMin);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpMin, vec2(-SpanMax), vec2(SpanMax)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4(lB < lMin || lB > lMax ? a : b, 1.0);
        }
        """;
}
