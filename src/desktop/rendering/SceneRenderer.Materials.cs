/*
 * Draws one mesh at a time with the GPU program its material calls for, and keeps those programs
 * supplied with lights, fog and the see-through cut. SetFrameUniforms runs first for a camera: it
 * boils the scene's settings down into fields and pushes them to the programs built so far.
 * DrawWith then picks a kind, gets its program from Program, sets the material's own values and
 * draws. Program builds on demand and fills a new program from those same fields, so they must be
 * current before the first draw.
 */
using System.Numerics;
using SilentMission.Platform.Rendering;
using static Raylib_cs.Raylib;
using GameMaterial = SilentMission.Platform.Rendering.Material;
using GameShader = SilentMission.Platform.Rendering.Shader;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace SilentMission.Desktop.Rendering;

// Materials and shader values: which program draws a material (and under a camera's
// replacement shader), its values per draw, and the values every program gets once a frame
// (sun, point lights, ambient, fog, brightness, the see-through cut).
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// The cut kinds repeat the plain ones in the same order, and Program relies on this to get
    /// from one to the other by arithmetic. A new kind needs an entry at the same place in both
    /// halves, before Count.
    /// </summary>
    private enum ProgramKind
    {
        VertexLit,
        Lit,
        Unlit,
        NightVision,
        Patterned,

        // The same programs with the see-through cut, for the pieces that reach it.
        VertexLitCut,
        LitCut,
        UnlitCut,
        NightVisionCut,
        PatternedCut,
        Count,
    }

    private const int CutKinds = (int)ProgramKind.VertexLitCut;

    // The program of a kind, compiled (and given the frame's values) the first time it is asked for.
    private GpuProgram Program(ProgramKind kind)
    {
        if (_programs[(int)kind] is { } made)
        {
            return made;
        }

        // The remainder drops the cut: NightVisionCut is 8, and 8 % 5 gives 3, NightVision. Plain
        // kinds are below 5 and stay as they are.
        var plain = (ProgramKind)((int)kind % CutKinds);
        var (vertex, fragment) = plain switch
        {
            ProgramKind.Lit => (ShaderSources.LitVertex, ShaderSources.LitFragment),
            ProgramKind.NightVision => (ShaderSources.LitVertex, ShaderSources.NightVisionFragment),
            ProgramKind.Patterned => (ShaderSources.PatternVertex, ShaderSources.PatternFragment),
            _ => (ShaderSources.VertexLitVertex, ShaderSources.VertexLitFragment),
        };
        var program = kind >= ProgramKind.VertexLitCut
            ? new GpuProgram(ShaderSources.WithCut(vertex), ShaderSources.WithCut(fragment))
            : new GpuProgram(vertex, fragment);
        // These two kinds share their sources through the default arm above, so this one value is
        // what tells them apart. It is set once here and not per draw.
        if (plain is ProgramKind.VertexLit or ProgramKind.Unlit)
        {
            program.Set(program.Unlit, plain == ProgramKind.Unlit ? 1f : 0f);
        }

        Checked(program.Valid);
        // The per-camera loop reaches just the programs that existed when it ran, so one built in
        // the middle of a frame has to take the frame's values here.
        SetFrameUniforms(program);
        _programs[(int)kind] = program;
        return program;
    }

    /// <summary>
    /// Logs a failed program once: while _failed is set, later failures stay silent. The image
    /// effects report through here too, and the caller carries on either way.
    /// </summary>
    private void Checked(bool valid)
    {
        if (!valid && !_failed)
        {
            _failed = true;
            Log?.Invoke(ProgramFailedMessage);
        }
    }

    // coloured: the mesh carries its colours per vertex (a merged chunk), so the program's colour is white.
    private void DrawWith(RlMesh mesh, GameMaterial material, Matrix4x4 model, GameShader? replacement, string replacementTag, bool cut = false, bool coloured = false)
    {
        var shader = material.Shader;
        // This path returns before a kind is chosen, so the cut and coloured arguments have no
        // effect on it.
        if (shader.Kind == ShaderKind.SoftShadow)
        {
            // Shadows keep their own program under a replacement shader too.
            _shadow.Set(_ringLoc, material.GetFloat(GameMaterial.Ring));
            _shadow.Material.Maps[0].Color = ToRl(material.Color);
            DrawMesh(mesh, _shadow.Material, model);
            return;
        }

        // An empty tag replaces the shader of any material that gets here; otherwise the shader's
        // name must match exactly, case included. A KeepOwnShader value above zero opts a material
        // out.
        if (replacement is not null && (replacementTag.Length == 0 || string.Equals(shader.Name, replacementTag, StringComparison.Ordinal))
            && material.GetFloat(GameMaterial.KeepOwnShader) <= 0f)
        {
            shader = replacement;
        }

        // For lit materials, point lights win over a pattern: with even one active, a patterned
        // material goes to Lit. The count is the one SetFrameUniforms last stored.
        var program = Program((shader.Kind, cut) switch
        {
            (ShaderKind.Lit, false) => _pointLights > 0 ? ProgramKind.Lit : material.GetFloat(GameMaterial.Pattern) > 0f ? ProgramKind.Patterned : ProgramKind.VertexLit,
            (ShaderKind.Lit, true) => _pointLights > 0 ? ProgramKind.LitCut : material.GetFloat(GameMaterial.Pattern) > 0f ? ProgramKind.PatternedCut : ProgramKind.VertexLitCut,
            (ShaderKind.NightVision, false) => ProgramKind.NightVision,
            (ShaderKind.NightVision, true) => ProgramKind.NightVisionCut,
            (_, false) => ProgramKind.Unlit,
            _ => ProgramKind.UnlitCut,
        });

        // Materials share programs, so each of these is set on every draw; one left out would
        // carry over from the material drawn before.
        program.Set(program.LightStrength, material.GetFloat(GameMaterial.LightStrength));
        program.Set(program.Emission, material.GetFloat(GameMaterial.Emission));
        program.Set(program.Pattern, material.GetFloat(GameMaterial.Pattern));
        program.Set(program.PatternScale, material.GetFloat(GameMaterial.PatternScale, 1f));
        program.Material.Maps[0].Color = coloured ? RlColor.White : ToRl(material.Color);
        DrawMesh(mesh, program.Material, model);
    }

    private void SetFrameUniforms(RenderingSystem rendering, Camera cam, Color sky, SeeThrough? cut)
    {
        var settings = rendering.Settings;
        Light? sun = null;
        var points = 0;
        var lights = rendering.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled)
            {
                continue;
            }

            if (l.Kind == LightKind.Directional)
            {
                // The first active directional light becomes the sun and later ones are ignored.
                // Point lights are taken in list order until MaxPointLights is reached.
                sun ??= l;
            }
            else if (points < MaxPointLights)
            {
                _pointPositions[points] = l.Transform.Position;
                _pointColors[points] = Rgb(l.Color) * l.Intensity;
                _pointRanges[points] = l.Range;
                points++;
            }
        }

        _pointLights = points;
        // With no sun, the direction is still a usable unit vector while the colour is zero.
        _sunDirection = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)) : Vector3.Normalize(sun.Direction);
        _sunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        _ambient = Rgb(settings.AmbientColor) * settings.AmbientIntensity;
        // A start of zero or less gives a zero range. Otherwise the end is at least 0.01 past the
        // start: start 20 with end 10 becomes (20, 20.01).
        _fog = settings.FogStart > 0f ? new Vector2(settings.FogStart, MathF.Max(settings.FogEnd, settings.FogStart + 0.01f)) : Vector2.Zero;
        _fogColour = settings.Dark ? Rgb(sky) : Rgb(settings.FogColor);
        _bright = rendering.GetGlobalFloat("_Bright");
        _brightness = rendering.GetGlobalFloat("_Brightness");
        _viewPosition = cam.Transform.Position;

        // The cut's radius per metre along its axis, where along the axis it ends, and the floor height.
        _cut = cut;
        // The lower limit avoids dividing by zero when the eye sits on the cut's point. With
        // radius 2, a point 10 away and an end gap of 1, the shape is (0.2, 9, floor).
        var cutLength = cut is null ? 1f : MathF.Max(Vector3.Distance(cut.Point, _viewPosition), 1e-3f);
        _cutShape = cut is null ? Vector3.Zero : new Vector3(cut.Radius / cutLength, cutLength - cut.EndGap, cut.Floor);
        foreach (var p in _programs)
        {
            if (p is not null)
            {
                SetFrameUniforms(p);
            }
        }
    }

    // The frame's values (from the last SetFrameUniforms) into one program.
    private void SetFrameUniforms(GpuProgram p)
    {
        // Array entries past this count can be left over from an earlier call, so the count also
        // limits what is sent.
        var points = _pointLights;
        fixed (Vector3* pp = _pointPositions)
        fixed (Vector3* pc = _pointColors)
        fixed (float* pr = _pointRanges)
        {
            p.Set(p.LightDirection, _sunDirection);
            p.Set(p.LightColor, _sunColor);
            p.Set(p.AmbientColor, _ambient);
            p.Set(p.PointCount, points);
            p.SetArray(p.PointPosition, pp, points);
            p.SetArray(p.PointColor, pc, points);
            p.SetArray(p.PointRange, pr, points);
            p.Set(p.ViewPosition, _viewPosition);
            p.Set(p.FogColor, _fogColour);
            p.Set(p.FogRange, _fog);
            p.Set(p.Bright, _bright);
            p.Set(p.Brightness, _brightness);
            if (_cut is { } cut)
            {
                p.Set(p.CutEye, _viewPosition);
                p.Set(p.CutPoint, cut.Point);
                p.Set(p.CutShape, _cutShape);
            }
        }
    }
}
