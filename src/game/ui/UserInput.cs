using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;

namespace SilentMission.Game.Ui;

/// <summary>
/// Turns <see cref="targetObj"/> under a drag of the finger (the first touch) or of the mouse
/// (first button): horizontal drags turn it about the world up axis, vertical drags tilt it about
/// the world right axis. The press that starts a drag only remembers where the pointer is; each
/// move after it turns by <see cref="RotationSpeed"/> (times the assists' drag speed) degrees per 50 pixels. It works on pointer
/// positions alone, so it turns the target while the game is paused too.
/// <para>Pointer positions are taken in screen pixels with y growing upwards, so a drag to the
/// left turns the target positively about up and a drag downwards tilts it negatively about right.</para>
/// </summary>
public class UserInput : Behaviour
{
    /// <summary>Pixels of drag per unit handed to <see cref="Rotate"/>.</summary>
    public const float DragDivisor = 50f;

    public const float Deg2Rad = 0.017453292f;

    /// <summary>The object that is turned.</summary>
    public Transform? targetObj;

    /// <summary>Degrees of turn per 50 pixels of drag.</summary>
    public float RotationSpeed = 10f;

    /// <summary>Pointer position at the previous step of the drag (screen pixels, y up, z 0).</summary>
    public Vector3 InitPos;

    /// <summary>The last drag step: previous position minus current position.</summary>
    public Vector3 Difference;

    /// <summary>Horizontal drags turn the target about the world up axis.</summary>
    public bool XAxis;

    /// <summary>Vertical drags tilt the target about the world right axis.</summary>
    public bool YAxis;

    /// <summary>Read the first mouse button instead of the first touch.</summary>
    public bool IsMouse;

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (IsMouse)
        {
            if (input.GetMouseButtonDown(0))
            {
                InitPos = ScreenPoint(input, input.MousePosition);
            }
            else if (input.GetMouseButton(0))
            {
                Step(ScreenPoint(input, input.MousePosition));
            }

            return;
        }

        if (input.TouchCount == 0)
        {
            return;
        }

        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            InitPos = ScreenPoint(input, touch.Position);
        }
        else if (touch.Phase == TouchPhase.Moved)
        {
            Step(ScreenPoint(input, touch.Position));
        }
    }

    /// <summary>Turns <see cref="targetObj"/> by a drag step already divided by 50.</summary>
    public void Rotate(Vector3 Diff)
    {
        if (targetObj is null)
        {
            return;
        }

        // The engine's turn takes degrees; the radians the step stands for are converted back.
        if (XAxis)
        {
            targetObj.RotateAround(targetObj.Position, Vector3.UnitY, ToDegrees(Diff.X * RotationSpeed * Runtime.Input.Assists.DragSpeed * Deg2Rad));
        }

        if (YAxis)
        {
            targetObj.RotateAround(targetObj.Position, Vector3.UnitX, ToDegrees(-(Diff.Y * RotationSpeed * Runtime.Input.Assists.DragSpeed) * Deg2Rad));
        }
    }

    private void Step(Vector3 current)
    {
        Difference = InitPos - current;
        Rotate(Difference / DragDivisor);
        InitPos = current;
    }

    private static float ToDegrees(float radians) => radians / Deg2Rad;

    // Window pixels have y down from the top edge; the drag works with y up from the bottom edge.
    private static Vector3 ScreenPoint(InputState input, Vector2 pixels) => new(pixels.X, input.ScreenSize.Y - pixels.Y, 0f);
}
