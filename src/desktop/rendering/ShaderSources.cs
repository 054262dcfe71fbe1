namespace SilentMission.Desktop.Rendering;

/// <summary>The host's GLSL 330 programs. Attribute and matrix names are raylib's defaults, so its mesh drawing fills them.</summary>
internal static class ShaderSources
{
    // What both lit vertex stages read, and the light of the sun and the ambient term on a
    // surface of normal n (computed per vertex: exact on flat faces). vertexColor tints the
    // material's colour: a merged chunk carries each piece's colour there (white otherwise).
    private const string SunVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;

        vec3 sunLight(vec3 n)
        {
            return ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
        }

        #ifdef SEE_THROUGH
        uniform vec3 cutEye;
        uniform vec3 cutPoint;
        out vec4 cutAxis;
        void cutVertex(vec3 p)
        {
            vec3 dir = normalize(cutPoint - cutEye);
            vec3 rel = p - cutEye;
            float along = dot(rel, dir);
            cutAxis = vec4(rel - dir * along, along);
        }
        #define CUT_VERTEX(p) cutVertex(p)
        #else
        #define CUT_VERTEX(p)
        #endif

        // A box face's place across it in metres and the face's size (merged boxes only; zero elsewhere).
        out vec4 fragEdge;
        #define EDGE_VERTEX() fragEdge = vec4(vertexTexCoord, vertexTexCoord2)
        """;

    // Boxes read as solid objects: a fragment near a face's edge is darkened, a dark line over the
    // last 2.3 cm fading out by 4.5 cm (two to four pixels from the play camera; the edge filter
    // smooths it) on a softer fall-off over 10 cm (a worn bevel). The vertex stage passes the place on the face in
    // metres and the face's size; a face narrower than 12 cm (a lamp, a strip, a board's edge) or of
    // size zero (anything but a merged box) is left as it is. Linear ramps, no derivatives: the
    // plain program's fragment stage stays cheap.
    private const string Edges = """
        in vec4 fragEdge;
        float edgeShade()
        {
            if (min(fragEdge.z, fragEdge.w) < 0.12) return 1.0;
            vec2 d2 = min(fragEdge.xy, fragEdge.zw - fragEdge.xy);
            float d = min(d2.x, d2.y);
            return 1.0 - 0.45 * clamp((0.045 - d) * 45.0, 0.0, 1.0) - 0.16 * clamp(1.0 - d * 10.0, 0.0, 1.0);
        }
        """;

    // Linear fog: how far a point at this position has gone into the fog colour (fogRange.x > 0).
    private const string Fog = """
        float fogAmount(vec3 position)
        {
            float d = length(viewPosition - position);
            return clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        }
        """;

    // The see-through cut (compiled into the programs' cut variants only, which the renderer uses
    // for the pieces that reach it): a cone from the eye to a point on the player. The vertex stage
    // splits each position's offset from the eye into its distance along the cone's axis and the
    // part across it (both linear in the position, so they interpolate exactly); here cutShape.x is
    // the radius per metre along, cutShape.y where along the axis the cut ends (short of the
    // player), cutShape.z the height at or below which nothing is cut (floors). Inside the cone the
    // pixel is left out; over the outer 30 % of its radius in a 2x2 dither that thins outwards, so
    // the hole's edge reads as a fade. The same test as the platform's SeeThrough.Cuts.
    private const string Cut = """
        #ifdef SEE_THROUGH
        in vec4 cutAxis;
        uniform vec3 cutShape;
        void seeThrough(vec3 p)
        {
            float along = cutAxis.w;
            if (p.y <= cutShape.z || along <= 0.0 || along >= cutShape.y) return;
            float r = cutShape.x * along;
            float d = length(cutAxis.xyz);
            vec2 cell = mod(floor(gl_FragCoord.xy), 2.0);
            if ((r - d) / (0.3 * r) > cell.x * 0.5 + cell.y * 0.25 + 0.125) discard;
        }
        #define SEE_THROUGH_AT(p) seeThrough(p)
        #else
        #define SEE_THROUGH_AT(p)
        #endif
        """;

    /// <summary>The cut variant of a program's source: the same text with SEE_THROUGH defined.</summary>
    public static string WithCut(string source) => source.Replace("#version 330\n", "#version 330\n#define SEE_THROUGH\n", StringComparison.Ordinal);

    // Lit surfaces in a frame with point lights: the ambient term and the directional light per
    // vertex, the point lights per pixel.
    public const string LitVertex = SunVertex + "\n" + """
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragLight;
        out vec3 fragTint;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            CUT_VERTEX(fragPosition);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLight = sunLight(fragNormal);
            fragTint = vertexColor.rgb;
            EDGE_VERTEX();
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Light above 0.8 is eased towards 1.5, so bright surfaces (a strong emission on top of the
    // sun and the ambient light) keep their colour instead of burning out to white; the whole light
    // is scaled by its brightest channel's easing, so coloured light keeps its hue.
    private const string Easing = """
        float knee(float l)
        {
            return l <= 0.8 ? l : 0.8 + (l - 0.8) / (1.0 + (l - 0.8) / 0.7);
        }

        vec3 eased(vec3 light)
        {
            float m = max(light.r, max(light.g, light.b));
            return m <= 0.8 ? light : light * (knee(m) / m);
        }
        """;

    // Surface patterns, drawn in world space so that merged level geometry needs no texture
    // coordinates: the face's plane is chosen by its normal (floors use x-z, walls x-y or z-y).
    // _Pattern: 0 plain, 1 tiles, 2 wall panels with a skirting, 3 stripes, 4 hazard stripes,
    // 5 checker plate; _PatternScale: metres per repeat. Lines are smoothed over one pixel. On walls
    // the panels get a pilaster every third seam and a crown trim under the top, and stripes
    // (corrugated sheet, planking) a dark skirting, so a wall reads as a built wall.
    private const string Patterns = """
        uniform float _Pattern;
        uniform float _PatternScale;

        float gridLine(vec2 uv, float width)
        {
            vec2 f = abs(fract(uv) - 0.5);
            vec2 w = fwidth(uv) + 1e-4;
            vec2 l = smoothstep(vec2(0.5 - width) - w, vec2(0.5 - width), f);
            return max(l.x, l.y);
        }

        vec3 patterned(vec3 c, vec3 p, vec3 n)
        {
            if (_Pattern < 0.5) return c;
            vec3 a = abs(n);
            vec2 uv = a.y > 0.5 ? p.xz : (a.x > a.z ? p.zy : p.xy);
            float s = max(_PatternScale, 0.05);
            vec2 q = uv / s;
            if (_Pattern < 1.5)
            {
                float line = gridLine(q, 0.035);
                float cell = mod(floor(q.x) + floor(q.y), 2.0);
                return c * (0.94 + 0.08 * cell) * (1.0 - 0.38 * line);
            }
            if (_Pattern < 2.5)
            {
                if (a.y > 0.5) return c * (1.0 - 0.3 * gridLine(q, 0.03));
                float seam = gridLine(vec2(q.x, 0.5), 0.025);
                float dw = fwidth(p.y) + 1e-4;
                float pd = abs(fract(q.x / 3.0 + 0.5) - 0.5) * 3.0 * s;
                float px = fwidth(pd) + 1e-4;
                float pilaster = 1.0 - smoothstep(0.12, 0.12 + px, pd);
                float pilasterEdge = pilaster * smoothstep(0.09, 0.09 + px, pd);
                float rail = (1.0 - smoothstep(0.03, 0.03 + dw, abs(p.y - 1.05))) * (1.0 - pilaster);
                float crown = 1.0 - smoothstep(0.05, 0.05 + dw, abs(p.y - 2.82));
                float skirt = 1.0 - smoothstep(0.16, 0.16 + dw, p.y);
                vec3 k = c * (1.0 - 0.3 * max(seam * (1.0 - pilaster), rail));
                k = mix(k, c * 1.12, pilaster) * (1.0 - 0.35 * pilasterEdge);
                k = mix(k, c * 0.62, crown);
                return mix(k, c * 0.45, skirt);
            }
            if (_Pattern < 3.5)
            {
                float f = abs(fract(q.x) - 0.5);
                float w = fwidth(q.x) + 1e-4;
                float band = smoothstep(0.25 - w, 0.25 + w, f);
                vec3 k = c * (0.86 + 0.14 * band);
                if (a.y > 0.5) return k;
                float skirt = 1.0 - smoothstep(0.16, 0.16 + fwidth(p.y) + 1e-4, p.y);
                return mix(k, c * 0.5, skirt);
            }
            if (_Pattern < 4.5)
            {
                float d = (uv.x + uv.y) / s;
                float f = abs(fract(d) - 0.5);
                float w = fwidth(d) + 1e-4;
                float dark = smoothstep(0.25 - w, 0.25 + w, f);
                return mix(c, vec3(0.07, 0.07, 0.08), dark);
            }
            float bump = gridLine(q * 2.0 + vec2(0.25, 0.0), 0.12) * gridLine(q * 2.0 + vec2(0.0, 0.25), 0.12);
            return c * (1.0 - 0.25 * gridLine(q, 0.02)) * (1.0 + 0.18 * bump);
        }
        """;

    // The lighting every lit and night-vision surface shares: the light from the vertex stage, up
    // to four point lights per pixel, the material's "_LightStrength" (scales the light) and
    // "_Emission" (light of its own), and linear fog.
    private const string Lighting = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragLight;
        in vec3 fragTint;
        uniform vec4 colDiffuse;
        uniform float _LightStrength;
        uniform float _Emission;
        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        """ + "\n" + Easing + "\n" + Fog + "\n" + Patterns + "\n" + Cut + "\n" + Edges + "\n" + """
        vec3 litColor()
        {
            vec3 light = fragLight;
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 n = normalize(fragNormal);
                vec3 toLight = pointPosition[i] - fragPosition;
                float d = length(toLight);
                float fade = clamp(1.0 - d / max(pointRange[i], 0.001), 0.0, 1.0);
                light += pointColor[i] * max(dot(n, toLight / max(d, 0.0001)), 0.0) * fade * fade;
            }
            return patterned(colDiffuse.rgb * fragTint, fragPosition, fragNormal) * edgeShade() * eased(_Emission + _LightStrength * light);
        }

        vec3 fogged(vec3 c)
        {
            if (fogRange.x <= 0.0) return c;
            return mix(c, fogColor, fogAmount(fragPosition));
        }
        """;

    public const string LitFragment = "#version 330\n" + Lighting + """

        void main()
        {
            SEE_THROUGH_AT(fragPosition);
            finalColor = vec4(fogged(litColor()), colDiffuse.a);
        }
        """;

    // Lit surfaces when the frame has no point lights: all the lighting per vertex, so a pixel
    // costs next to nothing (flat faces come out exact; fog is interpolated).
    public const string VertexLitVertex = SunVertex + "\n" + """
        uniform vec4 colDiffuse;
        uniform float _LightStrength;
        uniform float _Emission;
        uniform float unlit;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        #ifdef SEE_THROUGH
        out vec3 fragPosition;
        #endif
        """ + "\n" + Easing + "\n" + Fog + "\n" + """
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
        #ifdef SEE_THROUGH
            fragPosition = position;
        #endif
            CUT_VERTEX(position);
            vec3 c = colDiffuse.rgb * vertexColor.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                c *= eased(_Emission + _LightStrength * sunLight(n));
            }
            if (fogRange.x > 0.0)
            {
                c = mix(c, fogColor, fogAmount(position));
            }
            fragColor = vec4(c, colDiffuse.a);
            EDGE_VERTEX();
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        #ifdef SEE_THROUGH
        in vec3 fragPosition;
        #endif
        """ + "\n" + Cut + "\n" + Edges + "\n" + """
        void main()
        {
            SEE_THROUGH_AT(fragPosition);
            finalColor = vec4(fragColor.rgb * edgeShade(), fragColor.a);
        }
        """;

    // Patterned surfaces when the frame has no point lights: the light per vertex as in the plain
    // program, the pattern per pixel.
    public const string PatternVertex = SunVertex + "\n" + """
        uniform float _LightStrength;
        uniform float _Emission;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragLight;
        out float fragFog;
        """ + "\n" + Easing + "\n" + Fog + "\n" + """
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            CUT_VERTEX(fragPosition);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLight = eased(_Emission + _LightStrength * sunLight(fragNormal)) * vertexColor.rgb;
            fragFog = fogRange.x > 0.0 ? fogAmount(fragPosition) : 0.0;
            EDGE_VERTEX();
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PatternFragment = "#version 330\n" + """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragLight;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        """ + "\n" + Patterns + "\n" + Cut + "\n" + Edges + "\n" + """
        void main()
        {
            SEE_THROUGH_AT(fragPosition);
            vec3 c = patterned(colDiffuse.rgb, fragPosition, fragNormal) * edgeShade() * fragLight;
            finalColor = vec4(mix(c, fogColor, fragFog), colDiffuse.a);
        }
        """;

    // The camera replacement shader of night levels. An image intensifier sees what little light
    // there is as if the room were evenly lit: each surface shows its own pattern and shade, lit from
    // the viewer and fading with distance, plus whatever glows (lasers, lamps). The global floats
    // "_Bright" (on/off) and "_Brightness" (factor) set the gain; without the boost the picture
    // stays dim.
    public const string NightVisionFragment = "#version 330\n" + Lighting + """

        uniform float _Bright;
        uniform float _Brightness;
        void main()
        {
            SEE_THROUGH_AT(fragPosition);
            vec3 albedo = patterned(colDiffuse.rgb * fragTint, fragPosition, fragNormal) * edgeShade();
            vec3 toEye = viewPosition - fragPosition;
            float dist = length(toEye);
            float facing = 0.45 + 0.55 * abs(dot(normalize(fragNormal), toEye / max(dist, 0.0001)));
            float reach = clamp(1.25 - dist / 45.0, 0.3, 1.0);
            float seen = dot(albedo, vec3(0.299, 0.587, 0.114)) * facing * reach * 0.55;
            float glow = dot(litColor(), vec3(0.299, 0.587, 0.114));
            float lum = seen + glow;
            lum *= _Bright > 0.5 ? max(_Brightness, 0.0) : 0.5;
            finalColor = vec4(vec3(0.18, 1.0, 0.3) * lum, colDiffuse.a);
        }
        """;

    // Floor decals on a unit plane: soft round shadows and marker rings.
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec2 fragLocal;
        void main()
        {
            fragLocal = vertexPosition.xz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // _Ring 0: a soft disc, dark in the middle (a shadow); _Ring 1: a bright ring with a faint fill
    // (a marker on the floor).
    public const string ShadowFragment = """
        #version 330
        in vec2 fragLocal;
        uniform vec4 colDiffuse;
        uniform float _Ring;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragLocal) * 2.0;
            float a;
            if (_Ring > 0.5)
            {
                float w = fwidth(r) + 1e-4;
                float band = smoothstep(0.74 - w, 0.8, r) * (1.0 - smoothstep(0.94, 0.96 + w, r));
                float inner = smoothstep(0.5 - w, 0.52, r) * (1.0 - smoothstep(0.56, 0.58 + w, r));
                a = max(max(band, inner * 0.8), 0.22 * (1.0 - smoothstep(0.9, 0.96, r)));
            }
            else
            {
                a = 1.0 - smoothstep(0.25, 1.0, r);
                a *= a;
            }
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * a);
        }
        """;

    public const string ScreenVertex = """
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

    // The full-screen night-vision effect: green tint, moving grain, scan lines and a vignette.
    public const string NightVisionEffectFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 tint;
        uniform float strength;
        uniform float brightness;
        uniform float grain;
        uniform float scanLines;
        uniform float vignette;
        uniform float time;
        uniform vec2 resolution;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        void main()
        {
            vec3 scene = texture(texture0, fragTexCoord).rgb;
            float lum = dot(scene, vec3(0.299, 0.587, 0.114)) * brightness;
            vec3 c = tint * lum;
            // What keeps its own colour under the night view's replacement shader (the live beams)
            // is the only red left in the picture: it stays a hot red, apart from the green.
            float hot = clamp((scene.r - scene.g - 0.08) / 0.6, 0.0, 1.0);
            c = mix(c, vec3(1.0, 0.16, 0.22) * (0.5 + 0.7 * hot), hot);
            vec2 pixel = fragTexCoord * resolution;
            c += (hash(floor(pixel) + fract(time * 7.13) * 97.0) - 0.5) * grain;
            c *= 1.0 - scanLines * 0.5 * (1.0 + sin(pixel.y * 3.14159 * 0.5));
            vec2 centred = fragTexCoord - 0.5;
            c *= 1.0 - vignette * smoothstep(0.2, 0.75, length(centred * vec2(resolution.x / resolution.y, 1.0)) * 0.9);
            finalColor = vec4(mix(scene, clamp(c, 0.0, 1.0), clamp(strength, 0.0, 1.0)), 1.0);
        }
        """;
}
