using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Services;

/// <summary>
/// Timed vibration sequences through the device's buzz (on the desktop, a short shake of the island
/// view), each with a uid and a report of how it ended. One sequence runs at a time; a new play stops
/// the running one. The waits between buzzes are game time, so a sequence holds while the game is paused.
/// </summary>
public static class Vibration
{
    public enum ResultType { Interruption = 0, End = 1 }

    public readonly record struct Result(ResultType Type, uint Uid);

    private static Vibrate? _instance;

    /// <summary>Whether the device can vibrate (the desktop shakes the view, so it can).</summary>
    public static bool Supported { get; set; } = true;

    /// <summary>The one vibration component, made in the current scene when first needed.</summary>
    private static Vibrate Instance
    {
        get
        {
            var scene = Scene.Current ?? throw new InvalidOperationException("vibration needs a running scene");
            if (_instance == null || _instance.IsDestroyed || _instance.Owner.Scene != scene)
            {
                var o = scene.Create("Vibration");
                _instance = o.AddComponent<Vibrate>();
            }
            return _instance;
        }
    }

    /// <summary>The component if one exists in the current scene (for the state dump); never makes one.</summary>
    public static Vibrate? Existing => _instance != null && !_instance.IsDestroyed && _instance.Owner.Scene == Scene.Current ? _instance : null;

    public static bool IsEnabled() => Supported;
    public static bool IsExecuting() => Instance.IsExecuting();
    public static bool IsExecuting(uint uid) => Instance.IsExecuting(uid);
    public static uint PlayCount(int count, Action<Result>? callback = null) => Instance.PlayCount(count, callback);
    public static uint PlaySeconds(float seconds, Action<Result>? callback = null) => Instance.PlaySeconds(seconds, callback);
    public static void Stop() => Instance.Stop();
    public static void Stop(uint uid) => Instance.Stop(uid);

    /// <summary>Forgets the component (a new run builds a new scene).</summary>
    public static void Reset() => _instance = null;

    /// <summary>Plays the sequences on the main thread as per-frame sequences.</summary>
    public sealed class Vibrate : Component
    {
        public const float PlaybackSeconds = 0.6f;

        private uint _uid;
        private SequenceHandle? _coroutine;
        private Action<Result>? _callback;

        public uint Uid => _uid;
        /// <summary>Buzzes made by this component (the state dump shows it).</summary>
        public int Buzzes { get; private set; }

        public bool IsExecuting() => _coroutine is { IsRunning: true };
        public bool IsExecuting(uint uid) => IsExecuting() && _uid == uid;

        public uint PlayCount(int count, Action<Result>? callback) => OnPlay(OnPlayCount(count), callback);
        public uint PlaySeconds(float seconds, Action<Result>? callback) => OnPlay(OnPlaySeconds(seconds), callback);

        public void Stop() => OnStop(ResultType.Interruption);

        public void Stop(uint uid)
        {
            if (IsExecuting(uid)) OnStop(ResultType.Interruption);
        }

        private uint OnPlay(IEnumerator sequence, Action<Result>? callback)
        {
            OnStop(ResultType.Interruption);
            _uid++;
            _callback = callback;
            var handle = StartSequence(Guard(sequence, _uid));
            // A sequence with nothing to do has already ended (and reported) inside the call.
            _coroutine = handle.IsRunning ? handle : null;
            return _uid;
        }

        private IEnumerator Guard(IEnumerator inner, uint uid)
        {
            while (inner.MoveNext()) yield return inner.Current;
            if (_uid == uid) Finish(ResultType.End);
        }

        private IEnumerator OnPlayCount(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Buzz();
                yield return new WaitSeconds(PlaybackSeconds);
            }
        }

        private IEnumerator OnPlaySeconds(float seconds)
        {
            double start = Time.RealtimeSinceStartup;
            while (Time.RealtimeSinceStartup - start < seconds)
            {
                Buzz();
                yield return new WaitSeconds(PlaybackSeconds);
            }
        }

        private void Buzz()
        {
            Buzzes++;
            Platform.Vibrate();
        }

        private void OnStop(ResultType type)
        {
            if (_coroutine == null) return;
            var running = _coroutine;
            Finish(type);
            StopSequence(running);
        }

        private void Finish(ResultType type)
        {
            var cb = _callback;
            _callback = null;
            _coroutine = null;
            cb?.Invoke(new Result(type, _uid));
        }
    }
}
