/*
 * Picks one of three fields of view from the screen's width-to-height ratio and applies it to the
 * main camera, if there is one.
 */
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Combat;

/// <summary>Widens or narrows the main camera to suit tall phones and tablets; runs once, when created.</summary>
public sealed class FOVController : Component
{
    public const float TALL_RATIO = 0.47368422f;
    public const float WIDE_RATIO = 0.75f;

    public float fov_IPhoneX = 65f;
    public float fov_IPad = 55f;
    public float fov_1080 = 60f;
    public float currentFOV;

    public float defaultFOV => fov_1080;

    protected override void OnCreate() => updateFov();

    public void updateFov()
    {
        var size = Runtime.Input.ViewSize;
        // Width over height: 1080 by 1920 gives 0.5625, between both limits, so 60 stays; 1536 by
        // 2048 gives exactly 0.75 and takes 55.
        float ratio = size.X / size.Y;
        currentFOV = fov_1080;
        if (ratio <= TALL_RATIO) currentFOV = fov_IPhoneX;
        else if (ratio >= WIDE_RATIO) currentFOV = fov_IPad;
        if (Camera.Main is { } camera) camera.FieldOfView = currentFOV;
    }
}
