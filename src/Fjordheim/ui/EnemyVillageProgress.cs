using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>One point of the wave bar; it lights up once its wave has been sent.</summary>
public sealed class UIWavePoint : Component
{
    public Image? image;
    public Color completeColor = Color.FromBytes(240, 196, 70);
    public bool isCompleted;

    public void completed()
    {
        isCompleted = true;
        if (image is not null) image.Color = completeColor;
    }
}

/// <summary>
/// The fight screen's village bar: the level, a bar that fills in ten steps to
/// the boss village, one point per wave, and the boss image at its end.
/// </summary>
public sealed class EnemyVillageProgress : Component
{
    public TextLabel? levelText;
    public RectTransform? filledRect;
    public SceneObject? waveUIObject;
    public SceneNode? uiWavePointParent;
    public Image? bossImage;
    public Color bossFullColor = Color.FromBytes(240, 234, 220);
    /// <summary>What the boss image turns into once the boss village has fallen.</summary>
    public string bossFullIcon = "skull";
    public float minWidth = 40f;
    public float maxWidth = 560f;
    public List<UIWavePoint> wavePoints = new();
    public int waveCount;
    public int currentLevel;
    public int currentWaveId;
    private TovikLib.EventHandler<object?>? _onConquered;

    public void setProgress(int currentLevel, int waveCount)
    {
        this.currentLevel = currentLevel;
        this.waveCount = waveCount;
        currentWaveId = 0;
        int progress = GameRecords.tryInventorySO()?.conqueredVillageProgress ?? currentLevel;
        if (levelText is not null) levelText.Text = AppUtility.levelText(progress + 1);
        waveUIObject?.SetActive(waveCount != 0);
        resizeProgress(currentLevel + 1);
        foreach (var p in wavePoints) if (p != null) SceneObject.Destroy(p.Object);
        wavePoints.Clear();
        if (uiWavePointParent is null) return;
        const float step = 64f;
        for (int i = 0; i < waveCount; i++)
        {
            var img = UIBuilder.Image(uiWavePointParent, "WavePoint" + i, new Vector2(0.5f), new Vector2(40, 40), Color.FromBytes(70, 60, 54),
                new Vector2((i - (waveCount - 1) / 2f) * step, 0f));
            img.Icon = "star";
            var point = img.Object.AddComponent<UIWavePoint>();
            point.image = img;
            wavePoints.Add(point);
        }
    }

    public void resizeProgress(int level)
    {
        if (filledRect is null) return;
        float width = Math.Clamp(minWidth + maxWidth / 9f * level, minWidth, maxWidth);
        filledRect.SizeDelta = new Vector2(width, filledRect.SizeDelta.Y);
    }

    /// <summary>Marks the next wave point, or with <paramref name="allCompleted"/> every one left.</summary>
    public void onWaveCompleted(bool allCompleted)
    {
        do
        {
            if (currentWaveId >= wavePoints.Count) return;
            wavePoints[currentWaveId].completed();
            currentWaveId++;
        } while (allCompleted);
    }

    public void completed() { }

    public void failed() { }

    public void onConqueredVillage(object sender, Event<object?> e)
    {
        if (currentLevel == 9 && bossImage is not null)
        {
            bossImage.Icon = bossFullIcon;
            bossImage.Color = bossFullColor;
        }
        onWaveCompleted(true);
    }

    /// <summary>How many wave points are lit.</summary>
    public int completedPoints
    {
        get
        {
            int n = 0;
            foreach (var p in wavePoints) if (p.isCompleted) n++;
            return n;
        }
    }

    protected override void OnEnable()
    {
        _onConquered ??= onConqueredVillage;
        this.addListener(Events.ON_CONQUERED_VILLAGE, _onConquered);
    }

    protected override void OnDisable()
    {
        if (_onConquered is not null) this.removeListener(Events.ON_CONQUERED_VILLAGE, _onConquered);
    }
}
