using Engine;

namespace Game.Scenes;

/// <summary>
/// Plays a short clip of drawn frames into an image, as a video player would: prepare, then the
/// frame count is known, then play; <see cref="frame"/> reaches <see cref="frameCount"/> once the
/// last frame has had its time on screen.
/// </summary>
public sealed class FrameVideoPlayer : Component
{
    private IReadOnlyList<Sprite> _frames = Array.Empty<Sprite>();
    private float _time;

    /// <summary>Where the frames are shown.</summary>
    public UiImage? targetImage;

    /// <summary>Draws or loads the clip's frames; called once by <see cref="Prepare"/>.</summary>
    public Func<IReadOnlyList<Sprite>>? clip;

    public float frameRate = 12f;

    /// <summary>Late frames are shown rather than dropped when false.</summary>
    public bool skipOnDrop = true;

    public bool isPrepared;
    public bool isPlaying;

    /// <summary>The set once the clip has played to its end.</summary>
    public bool isFinished;

    /// <summary>The index of the shown frame; −1 before playing; the frame count at the end.</summary>
    public long frame = -1;

    /// <summary>0 until the clip is prepared.</summary>
    public ulong frameCount => isPrepared ? (ulong)_frames.Count : 0;

    /// <summary>Called with each newly shown frame index.</summary>
    public event Action<long>? FrameShown;

    public void Prepare()
    {
        if (isPrepared)
        {
            return;
        }

        _frames = clip?.Invoke() ?? Array.Empty<Sprite>();
        isPrepared = true;
        Show(0);
    }

    public void Play()
    {
        Prepare();
        isPlaying = true;
        isFinished = false;
        _time = 0;
        frame = 0;
        Show(0);
        FrameShown?.Invoke(0);
    }

    public void Stop() => isPlaying = false;

    protected override void OnUpdate()
    {
        if (!isPlaying || frameRate <= 0)
        {
            return;
        }

        // without skipping, a long frame still advances one picture at a time
        var step = skipOnDrop ? Time.DeltaTime : MathF.Min(Time.DeltaTime, 1f / frameRate);
        _time += step;
        var next = Math.Min((long)(_time * frameRate), _frames.Count);
        if (next == frame)
        {
            return;
        }

        frame = next;
        if (frame >= _frames.Count)
        {
            isPlaying = false;
            isFinished = true;
        }
        else
        {
            Show((int)frame);
        }

        FrameShown?.Invoke(frame);
    }

    private void Show(int index)
    {
        if (targetImage != null && index >= 0 && index < _frames.Count)
        {
            targetImage.Sprite = _frames[index];
        }
    }
}
