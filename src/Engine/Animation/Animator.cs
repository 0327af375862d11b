using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Animation;

/// <summary>
/// Plays authored states of small tweens on its object and its children. <see cref="Play"/> starts a
/// state by name (again from its start if it is the current one); <see cref="SetTrigger"/> plays the
/// state the trigger is bound to, or the state of the same name. Time is game time unless
/// <see cref="UseRealTime"/>, so a paused game holds its animations. Unknown names are logged once.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedNames = new(StringComparer.Ordinal);
    private readonly List<TweenRun> _runs = new();
    private AnimatorState? _current;
    private float _time;
    private bool _playing;

    /// <summary>Played when the animator is enabled, if set.</summary>
    public string? DefaultState { get; set; }

    public bool UseRealTime { get; set; }

    public string? CurrentState => _current?.Name;

    /// <summary>The current state is still changing something (a looping state always is).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Seconds since the current state started (within the current round of a loop).</summary>
    public float StateTime => _time;

    public AnimatorState AddState(AnimatorState state)
    {
        _states[state.Name] = state;
        return state;
    }

    public AnimatorState AddState(string name, params Tween[] tweens) => AddState(new AnimatorState(name, tweens));

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Binds a trigger to a state; a trigger with no binding plays the state of its own name.</summary>
    public void AddTrigger(string trigger, string state) => _triggers[trigger] = state;

    public void SetTrigger(string trigger)
    {
        string state = _triggers.TryGetValue(trigger, out string? bound) ? bound : trigger;
        if (_states.ContainsKey(state))
        {
            Play(state);
        }
        else
        {
            ReportOnce(trigger, "trigger");
        }
    }

    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out AnimatorState? next))
        {
            ReportOnce(state, "state");
            return;
        }

        _current = next;
        _time = 0f;
        _playing = true;
        _runs.Clear();
        for (int i = 0; i < next.Tweens.Count; i++)
        {
            _runs.Add(new TweenRun(next.Tweens[i], Find(next.Tweens[i])));
        }

        // A state that ends at once moves on at the next frame, so zero-length chains cannot spin.
        Apply(mayMoveOn: false);
    }

    protected internal override void OnEnable()
    {
        if (DefaultState is not null)
        {
            Play(DefaultState);
        }
    }

    protected internal override void OnFrame()
    {
        if (!_playing || _current is null)
        {
            return;
        }

        _time += UseRealTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.DeltaTime;
        Apply(mayMoveOn: true);
    }

    private void Apply(bool mayMoveOn)
    {
        AnimatorState state = _current!;
        float duration = state.Duration;
        if (_time >= duration)
        {
            if (state.Loop && duration > 0f)
            {
                _time %= duration;
            }
            else
            {
                ApplyAt(duration);
                if (state.Next is not { } next)
                {
                    _playing = false;
                }
                else if (mayMoveOn)
                {
                    Play(next);
                }

                return;
            }
        }

        ApplyAt(_time);
    }

    private void ApplyAt(float time)
    {
        for (int i = 0; i < _runs.Count; i++)
        {
            TweenRun run = _runs[i];
            Tween tween = run.Tween;
            if (run.Target is null || time < tween.Delay)
            {
                continue;
            }

            if (!run.Started)
            {
                run = run.Begin();
                _runs[i] = run;
            }

            float t = tween.Duration > 0f ? (time - tween.Delay) / tween.Duration : 1f;
            Write(run, tween.Ease(t));
        }
    }

    private static void Write(in TweenRun run, float k)
    {
        Tween tween = run.Tween;
        Transform target = run.Target!.Transform;
        switch (tween.Property)
        {
            case TweenProperty.LocalPosition:
                target.LocalPosition = Vector3.Lerp(Xyz(run.From), Xyz(tween.To), k);
                break;
            case TweenProperty.LocalScale:
                target.LocalScale = Vector3.Lerp(Xyz(run.From), Xyz(tween.To), k);
                break;
            case TweenProperty.LocalRotation:
                target.LocalRotation = Quaternion.Slerp(ToQuaternion(run.From), Euler.ToQuaternion(Xyz(tween.To)), k);
                break;
            case TweenProperty.Color:
                if (run.Graphic is { } graphic)
                {
                    Vector4 c = Vector4.Lerp(run.From, tween.To, k);
                    graphic.Color = new Rendering.Color(c.X, c.Y, c.Z, c.W);
                }

                break;
            case TweenProperty.Alpha:
                if (run.Graphic is { } faded)
                {
                    faded.Color = faded.Color.WithAlpha(MathX.LerpUnclamped(run.From.X, tween.To.X, k));
                }

                break;
        }
    }

    private SceneObject? Find(Tween tween)
    {
        Transform? target = tween.Path.Length == 0 ? Transform : Transform.Find(tween.Path);
        if (target is null)
        {
            ReportOnce(tween.Path, "tween target");
            return null;
        }

        bool needsGraphic = tween.Property is TweenProperty.Color or TweenProperty.Alpha;
        if (needsGraphic && target.SceneObject.Get<Graphic>() is null)
        {
            ReportOnce(target.SceneObject.Name, "graphic to colour at");
            return null;
        }

        return target.SceneObject;
    }

    private void ReportOnce(string name, string kind)
    {
        if (_reportedNames.Add(kind + "\n" + name))
        {
            Engine.Log.Warning($"Animator on {SceneObject.Name} has no {kind} \"{name}\"; nothing plays.", this);
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>A tween of the current state with its target and the value it starts from.</summary>
    private readonly struct TweenRun
    {
        public TweenRun(Tween tween, SceneObject? target, bool started = false, Vector4 from = default)
        {
            Tween = tween;
            Target = target;
            Started = started;
            From = from;
        }

        public Tween Tween { get; }

        public SceneObject? Target { get; }

        public bool Started { get; }

        /// <summary>Rotations are kept as a quaternion (x, y, z, w).</summary>
        public Vector4 From { get; }

        public Graphic? Graphic => Target?.Get<Graphic>();

        public TweenRun Begin() => new(Tween, Target, started: true, from: StartValue());

        private Vector4 StartValue()
        {
            Transform t = Target!.Transform;
            if (Tween.Property == TweenProperty.LocalRotation)
            {
                Quaternion q = Tween.From is { } euler ? Euler.ToQuaternion(Xyz(euler)) : t.LocalRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }

            if (Tween.From is { } from)
            {
                return from;
            }

            return Tween.Property switch
            {
                TweenProperty.LocalPosition => new Vector4(t.LocalPosition, 0f),
                TweenProperty.LocalScale => new Vector4(t.LocalScale, 0f),
                TweenProperty.Color => Graphic is { } g ? new Vector4(g.Color.R, g.Color.G, g.Color.B, g.Color.A) : Vector4.One,
                _ => new Vector4(Graphic?.Color.A ?? 1f, 0f, 0f, 0f),
            };
        }
    }
}
