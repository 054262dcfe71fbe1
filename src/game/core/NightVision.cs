using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Core;

/// <summary>
/// Renders its camera through the night-vision replacement shader: just before the camera is drawn
/// it sets the global floats "_Bright" and "_Brightness", then makes the camera draw everything with
/// the shader named "Vexel/NightVision" if there is one. Switched on and off with night vision.
/// </summary>
public class NightVision : Behaviour
{
    public const string ShaderName = "Vexel/NightVision";

    public bool bright = true;
    public float brightness = 2.0f;
    public Shader? nightvisionShader;

    private Camera? _camera;
    private Action? _onPreCull;

    protected override void OnEnabled()
    {
        nightvisionShader = Shader.Find(ShaderName);
        Runtime.Log.Write(nightvisionShader is null ? "Night vision on (no " + ShaderName + " shader: the camera draws as usual)" : "Night vision on");
        _camera = GetBehaviour<Camera>();
        if (_camera is not null && _onPreCull is null)
        {
            _onPreCull = OnPreCull;
            _camera.BeforeCull.AddListener(_onPreCull);
        }
    }

    protected override void OnDisabled()
    {
        _camera?.ResetReplacementShader();
        Runtime.Log.Write("Night vision off");
    }

    /// <summary>Runs just before the camera is culled and drawn.</summary>
    public void OnPreCull()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (bright)
        {
            Shader.SetGlobalFloat("_Brightness", brightness);
            Shader.SetGlobalFloat("_Bright", 1f);
        }
        else
        {
            Shader.SetGlobalFloat("_Bright", 0f);
        }

        if (nightvisionShader is not null)
        {
            _camera?.SetReplacementShader(nightvisionShader, "");
        }
    }
}
