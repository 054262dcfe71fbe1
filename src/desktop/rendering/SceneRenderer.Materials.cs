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
    // coloured: the mesh carries its colours per vertex (a merged chunk), so the program's colour is white.
    private void DrawWith(RlMesh mesh, GameMaterial material, Matrix4x4 model, GameShader? replacement, string replacementTag, bool cut = false, bool coloured = false)
    {
        var shader = material.Shader;
        if (shader.Kind == ShaderKind.SoftShadow)
        {
            // Shadows keep their own program under a replacement shader too.
            _shadow.Set(_ringLoc, material.GetFloat(GameMaterial.Ring));
            _shadow.Material.Maps[0].Color = ToRl(material.Color);
            DrawMesh(mesh, _shadow.Material, model);
            return;
        }

        if (replacement is not null && (replacementTag.Length == 0 || string.Equals(shader.Name, replacementTag, StringComparison.Ordinal))
            && material.GetFloat(GameMaterial.KeepOwnShader) <= 0f)
        {
            shader = replacement;
        }

        var program = (shader.Kind, cut) switch
        {
            (ShaderKind.Lit, false) => _pointLights > 0 ? _lit : material.GetFloat(GameMaterial.Pattern) > 0f ? _patterned : _vertexLit,
            (ShaderKind.Lit, true) => _pointLights > 0 ? _litCut : material.GetFloat(GameMaterial.Pattern) > 0f ? _patternedCut : _vertexLitCut,
            (ShaderKind.NightVision, false) => _nightVision,
            (ShaderKind.NightVision, true) => _nightVisionCut,
            (_, false) => _unlit,
            _ => _unlitCut,
        };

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
        var sunDirection = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)) : Vector3.Normalize(sun.Direction);
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        var ambient = Rgb(settings.AmbientColor) * settings.AmbientIntensity;
        var fog = settings.FogStart > 0f ? new Vector2(settings.FogStart, MathF.Max(settings.FogEnd, settings.FogStart + 0.01f)) : Vector2.Zero;
        var fogColour = settings.Dark ? Rgb(sky) : Rgb(settings.FogColor);
        var bright = rendering.GetGlobalFloat("_Bright");
        var brightness = rendering.GetGlobalFloat("_Brightness");
        var viewPos = cam.Transform.Position;

        // The cut's radius per metre along its axis, where along the axis it ends, and the floor height.
        var cutLength = cut is null ? 1f : MathF.Max(Vector3.Distance(cut.Point, viewPos), 1e-3f);
        var cutShape = cut is null ? Vector3.Zero : new Vector3(cut.Radius / cutLength, cutLength - cut.EndGap, cut.Floor);

        fixed (Vector3* pp = _pointPositions)
        fixed (Vector3* pc = _pointColors)
        fixed (float* pr = _pointRanges)
        {
            for (var i = 0; i < _programs.Length; i++)
            {
                var p = _programs[i];
                p.Set(p.LightDirection, sunDirection);
                p.Set(p.LightColor, sunColor);
                p.Set(p.AmbientColor, ambient);
                p.Set(p.PointCount, points);
                p.SetArray(p.PointPosition, pp, points);
                p.SetArray(p.PointColor, pc, points);
                p.SetArray(p.PointRange, pr, points);
                p.Set(p.ViewPosition, viewPos);
                p.Set(p.FogColor, fogColour);
                p.Set(p.FogRange, fog);
                p.Set(p.Bright, bright);
                p.Set(p.Brightness, brightness);
                if (cut is not null)
                {
                    p.Set(p.CutEye, viewPos);
                    p.Set(p.CutPoint, cut.Point);
                    p.Set(p.CutShape, cutShape);
                }
            }
        }
    }
}
