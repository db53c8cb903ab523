/*
 * Drives and photographs a single camera trip from one late-update hook. Once the clock reaches
 * the start time it asks CameraManager for the trip, then reports the trip's state on the optional
 * label and saves numbered pictures at a frame interval. A counter that starts when the manager
 * reports no trip under way ends the picture taking.
 */
using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// Starts one camera trip after a short wait and, when the host can take
/// pictures, saves what the player sees every few frames into
/// "camera-trip/" in the data folder, until a moment after the trip is over.
/// </summary>
public class CameraTripRecorder : Component
{
    public Vector3 _target;
    public float _startAfter = 0.5f;
    public float _stay = 1f;
    public int _framesBetweenPictures = 12;
    public ScreenText? _status;

    private bool _started;
    private int _frame;
    private int _pictures;
    /// <summary>
    /// Stays at -1 until a started trip is over, then counts updates from 0.
    /// </summary>
    private int _framesAfterTrip = -1;

    public int picturesTaken => _pictures;

    protected override void OnLateUpdate()
    {
        var trips = CameraManager.instance;
        if (trips == null) return;
        if (!_started && Runtime.Clock.Now >= _startAfter)
        {
            _started = true;
            trips.go(_target, _stay);
        }
        if (_status != null)
            _status.Text = _started ? $"Camera trip: {trips.moveDirection} {trips.progress.ToString("0.00", CultureInfo.InvariantCulture)}" : "Camera on the hero";

        if (_framesAfterTrip < 0 && _started && !trips.hasTransaction) _framesAfterTrip = 0;
        // The test reads the count before raising it, so 0 to 30 let 31 updates through.
        if (_framesAfterTrip >= 0 && _framesAfterTrip++ > 30) return;
        // With 12, pictures fall on counts 0, 12 and 24; Max keeps a setting of 0 from dividing by
        // zero.
        if (_frame++ % Math.Max(1, _framesBetweenPictures) != 0) return;
        takePicture();
    }

    private void takePicture()
    {
        if (!Runtime.Services.ScreenCapture.IsAvailable) return;
        var camera = CameraViews.PictureCamera(Runtime);
        if (camera == null) return;
        var picture = Utils.getScreenshot(camera);
        if (picture == null) return;
        var path = Path.Combine(Runtime.Services.DataFolder.Root, "camera-trip",
            "trip-" + _pictures.ToString("00", CultureInfo.InvariantCulture) + ".png");
        try
        {
            PngEncoder.Save(picture.Convert(TextureFormat.Rgb24), path);
            // Raised only after a successful save, so a failed write leaves its number to the next
            // picture.
            _pictures++;
            Log.Info($"[CameraTripRecorder] {path} ({camera.Object.Name}, {CameraManager.instance.moveDirection})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[CameraTripRecorder] Could not write '{path}': {e.Message}");
        }
    }
}
