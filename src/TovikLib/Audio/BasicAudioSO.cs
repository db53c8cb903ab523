/*
 * Picks the clip, pitch and volume for each play of a designed sound and starts it on an audio
 * source. The public play and stop only keep or read the source and hand over to AudioManager,
 * which checks the sound switch, keeps its playing list and calls back playInternal or
 * stopInternal. Both playInternal and playBatchInternal choose a clip and finish in the private
 * play. The indexes and the pitch step live on the record, so sources playing the same record
 * advance them together.
 */
using System;
using System.Collections.Generic;
using Fjordheim.Engine.Audio;
using Fjordheim.Engine.Logging;

namespace TovikLib;

/// <summary>
/// A sound as a set of clips played round-robin or at random, each play with a
/// volume picked in its range and a pitch either random in its range or rising
/// step by step and starting over.
/// </summary>
public class BasicAudioSO : AudioSO
{
    public AudioClip[] _clips = Array.Empty<AudioClip>();
    public AudioClip[] _batch = Array.Empty<AudioClip>();
    public int _requiredCountForBatch = 3;
    public RangedFloat _volume = new(1f, 1f);
    public RangedFloat _batchVolume = new(1f, 1f);
    public RangedFloat _pitch = new(1f, 1f);
    public int _pitchStepCount = 10;
    public bool _usePitch;
    public bool _randomPitch;
    public bool _randomClipPlay;
    public bool _loop;
    public string _group = AudioMixer.Effects;

    /// <summary>
    /// These three point at what the next play will use, not at what was played last.
    /// </summary>
    public int _clipPlayIndex;
    public int _batchPlayIndex;
    public int _pitchStep;
    public AudioSource? _source;

    private float _lastPitch = 1f;

    public override float pitch
    {
        get => _lastPitch;
        set
        {
            // Bends the sound on the remembered source at once; the next play overwrites it with a
            // pitch taken from _pitch.
            _lastPitch = value;
            if (_source is not null) _source.Pitch = value;
        }
    }

    public override int requiredCountForBatch => _requiredCountForBatch;
    public override bool isLooped => _loop;
    public override string group => _group;

    public override AudioSource? source
    {
        get => _source;
        set => _source = value;
    }

    public override void play(AudioSource? source)
    {
        if (source is null)
        {
            Log.Error("[BasicAudioSO::play] Source is null!");
            return;
        }
        _source = source;
        if (AudioManager.instance is { } manager) manager.play(this, source);
    }

    public override void stop()
    {
        // The manager looks up the pair of record and source, so this must be the source the sound
        // was started on; an unlisted pair is left alone.
        if (_source is not null && AudioManager.instance is { } manager) manager.stop(this, _source);
    }

    public override void resetIndexes()
    {
        _clipPlayIndex = 0;
        _batchPlayIndex = 0;
        _pitchStep = 0;
    }

    public override void playInternal(AudioSource source)
    {
        if (_clips.Length == 0)
        {
            Log.Error("[BasicAudioSO::play(AudioSource)] No audio clip available.");
            return;
        }
        AudioClip clip;
        if (_randomClipPlay) clip = _clips[RandomExtensions.randomBetweenXYInt(0, _clips.Length - 1)];
        else
        {
            // A record edited to fewer clips must not index past the end.
            if (_clipPlayIndex >= _clips.Length || _clipPlayIndex < 0) _clipPlayIndex = 0;
            clip = _clips[_clipPlayIndex];
            _clipPlayIndex = (_clipPlayIndex + 1) % _clips.Length;
        }
        play(source, clip, _volume);
    }

    public override void playBatchInternal(AudioSource source)
    {
        // Without batch clips this counts as an ordinary play: it uses _volume and moves
        // _clipPlayIndex.
        if (_batch.Length == 0) { playInternal(source); return; }
        if (_batchPlayIndex >= _batch.Length || _batchPlayIndex < 0) _batchPlayIndex = 0;
        var clip = _batch[_batchPlayIndex];
        _batchPlayIndex = (_batchPlayIndex + 1) % _batch.Length;
        play(source, clip, _batchVolume);
    }

    public override void stopInternal() => _source?.Stop();

    private void play(AudioSource source, AudioClip clip, RangedFloat volume)
    {
        // With _usePitch off the pitch is the bottom of the range, not 1.
        float p = _pitch.minValue;
        if (_usePitch)
        {
            if (_randomPitch) p = _pitch.random;
            else
            {
                // At least one step, or the division and the remainder below would be by zero.
                int steps = Math.Max(1, _pitchStepCount);
                if (_pitchStep >= steps || _pitchStep < 0) _pitchStep = 0;
                // A range of 1 to 2 in 10 steps gives 1.0, 1.1 and so on up to 1.9, then 1.0
                // again; the maximum itself is not reached.
                p = _pitch.minValue + (_pitch.maxValue - _pitch.minValue) * (_pitchStep / (float)steps);
                _pitchStep = (_pitchStep + 1) % steps;
            }
        }
        _lastPitch = p;
        // A pooled source may still carry another record's settings, so each one is set again
        // before Play.
        source.Clip = clip;
        source.Group = _group;
        source.Pitch = p;
        source.Loop = _loop;
        source.Volume = volume.random;
        source.Play();
    }
}
