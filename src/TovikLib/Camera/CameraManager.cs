using System;
using System.Collections.Generic;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace TovikLib;

/// <summary>
/// A registry of keyed cameras with one current camera: switch to another at
/// once or through a travelling transition camera (straight or along a motion
/// path), and push/pop for views that come back. Cameras are switched on and
/// off by their objects.
/// </summary>
public class CameraManager : BaseSingleton<CameraManager>
{
    /// <summary>Flies between cameras during timed switches; carries a <see cref="MotionPath"/>.</summary>
    public BaseCamera? _transitionCamera;
    /// <summary>Switched on once the registry is set up (the interface camera of the stack).</summary>
    public Camera? _stackCamera;

    private List<BaseCamera> _selectedCameras = new();
    private Dictionary<CameraType, BaseCamera> _cachedDict = new();
    private Stack<BaseCamera> _cameraStack = new();
    private BaseCamera? _currentCamera;
    private SceneObject? _PARENT;

    public BaseCamera? currentCamera => _currentCamera;
    public IReadOnlyList<BaseCamera> selectedCameras => _selectedCameras;
    public int stackCount => _cameraStack.Count;

    protected override void OnCreate()
    {
        LibraryTags.define();
        _selectedCameras = new List<BaseCamera>();
        _cachedDict = new Dictionary<CameraType, BaseCamera>();
        _cameraStack = new Stack<BaseCamera>();
        _PARENT = Runtime.FindWithTag(LibraryTags.Camera);
    }

    protected override void OnEnable() => this.addListener<CameraType>(LibraryEvents.CHANGE_CAMERA, onChangeCamera);

    protected override void OnDisable()
    {
        this.removeListener<CameraType>(LibraryEvents.CHANGE_CAMERA, onChangeCamera);
        StopAllRoutines();
    }

    private void onChangeCamera(object sender, Event<CameraType> e)
    {
        try
        {
            switchCamera(e.data, 1f, Ease.Linear, null);
        }
        catch (InvalidOperationException ex)
        {
            // Whoever raised the event cannot do anything about a missing camera.
            Log.Error(ex.Message, this);
        }
    }

    // ---------------------------------------------------------------- set-up

    /// <summary>
    /// Registers <paramref name="cameraList"/> and the cameras under the camera parent,
    /// gathers them under that parent and switches them all off. A later camera with
    /// the same key replaces an earlier one.
    /// </summary>
    public void initialize(List<BaseCamera>? cameraList)
    {
        var fresh = new List<BaseCamera>();
        if (cameraList is not null)
            foreach (var c in cameraList)
                if (c != null) fresh.Add(c);
        fresh.AddRange(getCamerasFromParent());

        // Cameras registered again keep their component; only those left out lose it.
        destroyCameras(keep: fresh);
        _selectedCameras = fresh;
        foreach (var c in fresh)
        {
            if (_PARENT != null && c.Node.Parent != _PARENT.Node) c.Node.SetParent(_PARENT.Node, keepWorldPose: true);
            _cachedDict[c._type] = c;
        }
        if (_currentCamera != null && !fresh.Contains(_currentCamera)) _currentCamera = null;
        disableCameras();
        if (_stackCamera != null) setOn(_stackCamera.Object, true);
    }

    /// <summary>The camera of each child of the camera parent, in child order.</summary>
    public List<BaseCamera> getCamerasFromParent()
    {
        var result = new List<BaseCamera>();
        if (_PARENT == null) _PARENT = Runtime.FindWithTag(LibraryTags.Camera);
        if (_PARENT == null) return result;
        foreach (var child in _PARENT.Node.Children)
        {
            var c = child.Object.GetComponent<BaseCamera>();
            if (c is null || c == _transitionCamera) continue;
            Log.Info("[CameraManager::getCamerasFromParent] " + child.Object.Name, this);
            result.Add(c);
        }
        return result;
    }

    public void destroyCameras() => destroyCameras(keep: null);

    private void destroyCameras(List<BaseCamera>? keep)
    {
        _cachedDict.Clear();
        foreach (var c in _selectedCameras)
            if (c != null && (keep is null || !keep.Contains(c))) SceneObject.Destroy(c);
        _selectedCameras.Clear();
    }

    public void disableCameras()
    {
        foreach (var c in _selectedCameras)
            if (c != null) setOn(c.Object, false);
        if (_transitionCamera != null) setOn(_transitionCamera.Object, false);
    }

    public BaseCamera bringCamera(CameraType type)
    {
        if (_cachedDict.TryGetValue(type, out var c) && c != null) return c;
        throw new InvalidOperationException(string.Format("[CameraManager::bringCamera] '{0}' camera cannot be found!", type));
    }

    // ---------------------------------------------------------------- switching

    /// <summary>
    /// Makes the camera of <paramref name="type"/> current: at once without a current
    /// camera or with a duration of 0 or less, otherwise at the end of a transition.
    /// </summary>
    public void switchCamera(CameraType type, float duration = 1f, Ease easeType = Ease.Linear, Action? onCallback = null)
    {
        var to = bringCamera(type);
        to.prepareCameraToTransition();
        if (_currentCamera == null)
        {
            setOn(to.Object, true);
            _currentCamera = to;
            onCallback?.Invoke();
            return;
        }
        if (duration <= 0f)
        {
            cancelTransition();
            setOn(_currentCamera.Object, false);
            setOn(to.Object, true);
            _currentCamera = to;
            onCallback?.Invoke();
            return;
        }
        transition(_currentCamera, to, duration, easeType, onCallback);
    }

    /// <summary>Shows the camera of <paramref name="type"/> and remembers the current one for <see cref="popCamera"/>.</summary>
    public void pushCamera(CameraType type)
    {
        var next = bringCamera(type);
        if (_currentCamera != null)
        {
            if (_cameraStack.Contains(_currentCamera)) return;
            _cameraStack.Push(_currentCamera);
            setOn(_currentCamera.Object, false);
        }
        setOn(next.Object, true);
        _currentCamera = next;
    }

    /// <summary>Goes back to the camera shown before the last push.</summary>
    public void popCamera()
    {
        if (_cameraStack.Count == 0)
            throw new InvalidOperationException("[CameraManager::popCamera] The camera stack is empty: every pop needs an earlier push.");
        if (_currentCamera != null) setOn(_currentCamera.Object, false);
        var back = _cameraStack.Pop();
        setOn(back.Object, true);
        _currentCamera = back;
    }

    /// <summary>
    /// Flies the transition camera from <paramref name="from"/> to where
    /// <paramref name="to"/> is now, turning to its rotation and field of view; then
    /// <paramref name="to"/> takes over.
    /// </summary>
    public void transition(BaseCamera from, BaseCamera to, float duration = 1f, Ease ease = Ease.Linear, Action? onCallback = null)
    {
        var travel = beginTransition(from, "transition");
        travel.Node.TweenMove(to.Node.Position, duration).SetEase(ease).OnComplete(() => finishTransition(to, onCallback));
        tweenView(travel, to, duration, ease);
    }

    /// <summary>
    /// As <see cref="transition"/>, but the position follows <paramref name="path"/>
    /// (a duration of −1 or less plays the path's own duration).
    /// </summary>
    public void motionPathTransition(BaseCamera from, BaseCamera to, MotionPath path, float duration = 1f, Ease ease = Ease.Linear, Action? onCallback = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var travel = beginTransition(from, "motionPathTransition");
        var travelPath = travel.GetComponent<MotionPath>()
            ?? throw new InvalidOperationException("[CameraManager::motionPathTransition] The transition camera carries no MotionPath.");
        travelPath.copy(path);
        float used = duration <= -1f ? travelPath.duration : duration;
        travelPath.play(used, () => finishTransition(to, onCallback));
        tweenView(travel, to, used, ease);
    }

    private BaseCamera beginTransition(BaseCamera from, string method)
    {
        ArgumentNullException.ThrowIfNull(from);
        var travel = _transitionCamera
            ?? throw new InvalidOperationException($"[CameraManager::{method}] No transition camera is set.");
        cancelTransition();
        travel.Node.Position = from.Node.Position;
        travel.Node.Rotation = from.Node.Rotation;
        // Start from the view being left, so the picture does not jump on the first frame.
        if (travel.cam is { } travelCam && from.cam is { } fromCam) travelCam.FieldOfView = fromCam.FieldOfView;
        setOn(from.Object, false);
        setOn(travel.Object, true);
        return travel;
    }

    private void tweenView(BaseCamera travel, BaseCamera to, float duration, Ease ease)
    {
        travel.Node.TweenRotate(to.Node.Rotation, duration).SetEase(ease);
        if (travel.cam is { } travelCam && to.cam is { } toCam)
            Runtime.TweenFloat(travel.Object, () => travelCam.FieldOfView, v => travelCam.FieldOfView = v, toCam.FieldOfView, duration).SetEase(ease);
    }

    private void finishTransition(BaseCamera to, Action? onCallback)
    {
        if (_transitionCamera != null) setOn(_transitionCamera.Object, false);
        setOn(to.Object, true);
        _currentCamera = to;
        onCallback?.Invoke();
    }

    // A new switch overrides one still flying: its tweens and path stop where they are.
    private void cancelTransition()
    {
        if (_transitionCamera == null) return;
        _transitionCamera.Node.KillTweens();
        _transitionCamera.GetComponent<MotionPath>()?.stop();
    }

    private static void setOn(SceneObject obj, bool on)
    {
        if (obj.ActiveSelf != on) obj.SetActive(on);
    }
}
