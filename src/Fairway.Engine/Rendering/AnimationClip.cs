namespace Fairway.Engine;

/// <summary>
/// An animation written in code: a sampler that poses an object at a time into the clip (its
/// scale, its position, the colour of its child sprites…). An <see cref="Animator"/> calls it once
/// a frame for the state that is playing.
/// </summary>
public sealed class AnimationClip
{
    private float _length;

    /// <param name="name">The clip's name, for logs.</param>
    /// <param name="length">Seconds; a looping clip repeats after it, a one-shot clip holds its last pose.</param>
    /// <param name="loop">Repeat after <paramref name="length"/>.</param>
    /// <param name="sampler">Poses the animated object at a time in seconds between 0 and the length.</param>
    public AnimationClip(string name, float length, bool loop, Action<GameObject, float> sampler)
    {
        ArgumentNullException.ThrowIfNull(sampler);
        this.name = name ?? "";
        this.loop = loop;
        this.length = length;
        this.sampler = sampler;
    }

    public string name { get; set; }

    /// <summary>Seconds; must be positive for a looping clip and 0 or more otherwise.</summary>
    public float length
    {
        get => _length;
        set
        {
            if (float.IsNaN(value) || value < 0f || (loop && value == 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    $"animation clip \"{name}\" needs a length of {(loop ? "more than 0" : "0 or more")} seconds, got {value}");
            _length = value;
        }
    }

    public bool loop { get; set; }

    public Action<GameObject, float> sampler { get; }

    /// <summary>Poses the object at <paramref name="time"/> seconds, wrapped or held as the clip's loop setting says.</summary>
    public void SampleAnimation(GameObject target, float time) => sampler(target, WrapTime(time));

    /// <summary>Wraps in doubles before narrowing, so a loop that has run for days still samples its frame exactly.</summary>
    internal float WrapTime(double time)
    {
        if (time <= 0)
            return 0f;
        if (loop)
            return (float)(time % _length);
        return (float)Math.Min(time, _length);
    }

    internal float WrapTime(float time)
    {
        if (time <= 0f)
            return 0f;
        if (loop)
            return time % _length;
        return MathF.Min(time, _length);
    }

    public override string ToString() => $"{name} (AnimationClip {_length:0.###} s{(loop ? ", loop" : "")})";
}
