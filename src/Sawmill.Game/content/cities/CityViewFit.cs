using System.Numerics;
using Kelvane.Drovanel.UI;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Content;

/// <summary>Canvas units of the HUD's frame kept free of the city's plots along each edge of the window.</summary>
public readonly record struct HudReserve(float Top, float Bottom, float Side);

/// <summary>
/// Frames a city's plots in the part of the window the HUD leaves free. The close view is designed for a portrait
/// window; where the HUD's rows would cover plots there, the camera tilts, and if tilting is not enough it widens its
/// view, until every plot lies clear of the reserved edges. It never narrows its view below the designed one.
/// The camera keeps its place; the view turns about its own horizontal axis only.
/// </summary>
public sealed class CityViewFit : ScreenFollower
{
    private const int PitchSteps = 96;
    private const float PitchRange = 20f * MathF.PI / 180f;

    private Vector3[] _corners = [];
    private float _designPitch;
    private float _designFieldOfView;

    /// <summary>The frame the HUD over the view is laid out in.</summary>
    public HudFrame Frame { get; set; } = HudFrame.Stacked;

    /// <summary>What the HUD covers in a narrow window, and in a wide one (<see cref="WideWindowAnchor.WideAspect"/>).</summary>
    public HudReserve Narrow { get; set; }

    public HudReserve Wide { get; set; }

    /// <summary>Set while the template is built: the camera as designed and the plots' corners in the camera parent's space.</summary>
    public void Configure(Camera camera, IReadOnlyList<Vector3> corners)
    {
        _corners = [.. corners];
        _designFieldOfView = camera.FieldOfView;
        var forward = Vector3.Transform(-Vector3.UnitZ, camera.Transform.LocalRotation);
        _designPitch = MathF.Atan2(-forward.Y, -forward.Z);
    }


    protected override void OnScreenChanged()
    {
        if (Ui == null || _corners.Length == 0 || GetComponent<Camera>() is not { } camera) return;
        float width = Ui.ScreenWidth, height = Ui.ScreenHeight;
        if (width <= 0f || height <= 0f) return;
        var (pitch, fieldOfView) = Fit(width, height);
        camera.FieldOfView = fieldOfView;
        camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
    }

    /// <summary>The pitch (radians below the horizon) and vertical field of view (degrees) for a window of this size.</summary>
    public (float Pitch, float FieldOfView) Fit(float width, float height)
    {
        var reserve = WideWindowAnchor.IsWide(width, height) ? Wide : Narrow;
        var pixelsPerUnit = width / Canvas.ReferenceWidth * Frame.ScaleFor(width, height);
        // Screen bounds as shares of the half window, from the centre: up, down and across.
        var up = 1f - 2f * reserve.Top * pixelsPerUnit / height;
        var down = 1f - 2f * reserve.Bottom * pixelsPerUnit / height;
        var across = 1f - 2f * reserve.Side * pixelsPerUnit / width;
        var designHalf = MathF.Tan(_designFieldOfView * MathF.PI / 360f);
        if (up <= 0f || down <= 0f || across <= 0f) return (_designPitch, _designFieldOfView);

        var bestPitch = _designPitch;
        var bestHalf = float.MaxValue;
        var designFits = false;
        for (var i = 0; i <= PitchSteps; i++)
        {
            var pitch = _designPitch - PitchRange + 2f * PitchRange * i / PitchSteps;
            var half = HalfHeightNeeded(pitch, up, down, across, width / height);
            if (half <= designHalf)
            {
                // The designed view fits at this pitch: take the one closest to the design.
                if (!designFits || MathF.Abs(pitch - _designPitch) < MathF.Abs(bestPitch - _designPitch)) bestPitch = pitch;
                designFits = true;
            }
            else if (!designFits && half < bestHalf)
            {
                bestHalf = half;
                bestPitch = pitch;
            }
        }
        var fieldOfView = designFits ? _designFieldOfView : MathF.Atan(bestHalf) * 360f / MathF.PI;
        return (bestPitch, fieldOfView);
    }

    // The tangent of the half field of view that keeps every corner inside the bounds at this pitch.
    private float HalfHeightNeeded(float pitch, float up, float down, float across, float aspect)
    {
        var eye = Transform.LocalPosition;
        float sin = MathF.Sin(pitch), cos = MathF.Cos(pitch);
        var half = 0f;
        foreach (var corner in _corners)
        {
            var d = corner - eye;
            var depth = -d.Y * sin - d.Z * cos;
            if (depth <= 0f) return float.MaxValue;
            var vertical = (d.Y * cos - d.Z * sin) / depth;
            half = MathF.Max(half, vertical > 0f ? vertical / up : -vertical / down);
            half = MathF.Max(half, MathF.Abs(d.X / depth) / (aspect * across));
        }
        return half;
    }
}
