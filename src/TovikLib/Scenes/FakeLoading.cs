using Fjordheim.Engine.Core;

namespace TovikLib;

/// <summary>
/// The loading bar's believed progress: quick jumps to one half, a creep to 80 %,
/// then small steps at short random pauses, so a load never looks stuck.
/// </summary>
public struct FakeLoading
{
    private float _currentRatio;
    private float _lastTime;
    private float _waitForSec;

    public FakeLoading(float currentRatio)
    {
        _currentRatio = currentRatio;
        _lastTime = 0f;
        _waitForSec = 0f;
    }

    public float currentRatio => _currentRatio;
    public float lastTime { get => _lastTime; set => _lastTime = value; }
    public float waitForSec { get => _waitForSec; set => _waitForSec = value; }

    public void updateCurrentRatio(float realRatio) => _currentRatio = realRatio;

    public float getFakePercentage()
    {
        _currentRatio += _getRandomRatio();
        return _currentRatio;
    }

    public bool isReady()
    {
        float now = Runtime.Current.Clock.RealNow;
        if (now < _lastTime + _waitForSec) return false;
        _lastTime = now;
        _waitForSec = _getRandomTime();
        return true;
    }

    public float _getRandomTime() => _currentRatio <= 0.8f ? 0f : Runtime.Current.Random.Range(0.016f, 0.05f);

    public float _getRandomRatio() => _currentRatio <= 0.5f
        ? Runtime.Current.Random.Range(0.1f, 0.15f)
        : Runtime.Current.Random.Range(0.01f, 0.03f);
}
