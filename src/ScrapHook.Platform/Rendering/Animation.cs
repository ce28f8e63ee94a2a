using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// Plays named clips on its object's transform on game time, one at a time. Playing a clip restarts it;
/// stopping leaves the pose where it is. A clip that ends (not looping) applies its last keys and, if it hides,
/// disables <see cref="shownComponent"/>.
/// </summary>
public sealed class Animation : Behaviour
{
    public List<AnimationClip> clips = new();

    /// <summary>Clip started when the object first becomes active, or none.</summary>
    public string? playAutomatically;

    /// <summary>The component a clip shows while playing and hides at its end (a label, an image).</summary>
    public Behaviour? shownComponent;

    [NonCopied]
    private AnimationClip? current;

    [NonCopied]
    private float time;

    public bool IsPlaying => current is not null;

    /// <summary>Name of the playing clip, or null.</summary>
    public string? PlayingClip => current?.name;

    /// <summary>The object's own clip: the one it plays automatically, else the first, or null when it has none.</summary>
    public AnimationClip? Clip => (string.IsNullOrEmpty(playAutomatically) ? null : Find(playAutomatically))
        ?? (clips.Count > 0 ? clips[0] : null);

    /// <summary>The clip of that name, or null.</summary>
    public AnimationClip? GetClip(string clipName) => Find(clipName);

    /// <summary>Starts the named clip from its beginning; an unknown name logs one line and plays nothing.</summary>
    public bool Play(string clipName)
    {
        var clip = Find(clipName);
        if (clip is null)
        {
            Engine.Log.Error($"Animation on {SceneObject.Name}: no clip named \"{clipName}\"");
            return false;
        }

        current = clip;
        time = 0f;
        if (clip.showOnPlay && shownComponent is not null)
        {
            shownComponent.Enabled = true;
        }

        Apply(clip, 0f);
        return true;
    }

    public void Stop()
    {
        var clip = current;
        current = null;
        if (clip is { hideAtEnd: true } && shownComponent is not null)
        {
            shownComponent.Enabled = false;
        }
    }

    protected internal override void Start()
    {
        if (!string.IsNullOrEmpty(playAutomatically) && current is null)
        {
            Play(playAutomatically);
        }
    }

    protected internal override void Update()
    {
        var clip = current;
        if (clip is null)
        {
            return;
        }

        time += Time.DeltaTime;
        if (time < clip.length)
        {
            Apply(clip, time);
            return;
        }

        if (clip.loop && clip.length > 0f)
        {
            time = MathX.Repeat(time, clip.length);
            Apply(clip, time);
            return;
        }

        Apply(clip, clip.length);
        Stop();
    }

    private AnimationClip? Find(string clipName)
    {
        foreach (var clip in clips)
        {
            if (string.Equals(clip.name, clipName, StringComparison.Ordinal))
            {
                return clip;
            }
        }

        return null;
    }

    private void Apply(AnimationClip clip, float at)
    {
        var transform = Transform;
        if (clip.positionKeys.Length > 0)
        {
            transform.LocalPosition = AnimationClip.Sample(clip.positionKeys, at);
        }

        if (clip.eulerKeys.Length > 0)
        {
            transform.LocalEulerAngles = AnimationClip.Sample(clip.eulerKeys, at);
        }

        if (clip.scaleKeys.Length > 0)
        {
            transform.LocalScale = AnimationClip.Sample(clip.scaleKeys, at);
        }
    }
}
