using System.Numerics;

namespace Tempered.Engine;

/// <summary>One play of a clip inside a mixer: its time, its blend weight and where that weight is heading.</summary>
internal sealed class ClipInstance
{
    public AnimationClip clip;
    public ClipBinding binding;
    public WrapMode wrap;
    /// <summary>Clip seconds since the play started (not wrapped).</summary>
    public double time;
    public bool started, queued, ended;
    /// <summary>Started by the mixer because nothing else played; never holds up a queue.</summary>
    public bool automatic;
    public float weight, targetWeight, fadeRate, queuedFade;

    public bool fadingOut => targetWeight <= 0f;

    public float SampleTime
    {
        get
        {
            float len = clip.length;
            if (len <= 0f) return 0f;
            if (wrap == WrapMode.Loop) return (float)(time % len);
            return time >= len ? len : (float)time;
        }
    }
}

/// <summary>Which mixer channel each curve of a clip drives (-1: its transform was not found).</summary>
internal sealed class ClipBinding
{
    public AnimationClip clip;
    public int version;
    public int[] channels;
}

/// <summary>
/// The clip evaluator shared by <see cref="ClipPlayer"/> and <see cref="Animator"/>: plays, fades and queues
/// clip instances, samples their curves, blends them by weight onto the owner's transforms, and reports the
/// events passed into a buffer it owns, then sends them to the owner's object.
///
/// Blending: per animated number, the weighted mean of the clips that drive it. While the weights add up
/// to less than 1 (a clip fading in from nothing, or fading out with nothing to replace that number), the
/// rest of the weight holds the value the number had when the weights first fell short, so a fade runs
/// linearly from wherever the pose was. A number no clip drives any more keeps its last value. Events
/// fire for every play that is still heard: one fading out fires the events it passes while its weight is
/// above 0 (up to and including the step its weight reaches 0); a play removed outright fires nothing more.
/// </summary>
internal sealed class ClipMixer
{
    private struct Channel
    {
        public int slot;
        public ClipProperty property;
        public float sumW, sumWV;
        // The value held by the weight no clip covers, read when the weights first fell short of 1.
        public bool hasBase;
        public float baseValue;
    }

    private struct Slot
    {
        public Transform transform;
        public Vector3 position, euler, scale;
        public Vector2 anchored;
        public Quaternion written;
        public bool eulerKnown;
        public int loadedStep;
        public int mask;
    }

    private const int PositionBit = 1, EulerBit = 2, ScaleBit = 4, AnchoredBit = 8;

    private readonly Component _owner;
    private readonly List<ClipInstance> _instances = new(4);
    private readonly Stack<ClipInstance> _pool = new();
    private readonly List<ClipBinding> _bindings = new(4);
    private Channel[] _channels = new Channel[8];
    private int _channelCount;
    private Slot[] _slots = new Slot[4];
    private int _slotCount;
    private int _stepSerial;
    private readonly List<ClipEvent> _eventBuffer = new(8);
    private readonly HashSet<string> _warned = new();

    /// <summary>Played, looping, whenever nothing else plays or waits (null: none).</summary>
    public AnimationClip automaticClip;

    public ClipMixer(Component owner) { _owner = owner; }

    /// <summary>The events of the last step, in the order they were passed.</summary>
    public IReadOnlyList<ClipEvent> lastEvents => _eventBuffer;

    // ---------------------------------------------------------------- commands

    /// <summary>Stops everything and plays <paramref name="clip"/> from its start at full weight.</summary>
    public void Play(AnimationClip clip)
    {
        RemoveAll(queuedToo: true);
        var inst = Add(clip, clip.wrapMode);
        inst.weight = inst.targetWeight = 1f;
    }

    /// <summary>
    /// Fades <paramref name="clip"/> in and everything else out over <paramref name="fade"/> seconds. A play of
    /// the clip already under way keeps its time unless <paramref name="restart"/>. Drops the queue unless
    /// <paramref name="keepQueue"/>.
    /// </summary>
    public void CrossFade(AnimationClip clip, float fade, bool restart, bool keepQueue)
    {
        if (!(fade > 0f))
        {
            if (keepQueue) { RemoveAll(queuedToo: false); var i = Add(clip, clip.wrapMode); i.weight = i.targetWeight = 1f; }
            else Play(clip);
            return;
        }
        if (!keepQueue) RemoveQueued(null);
        ClipInstance keep = null;
        if (!restart)
        {
            // The newest play of the clip, preferring one still fading in or at full weight over one fading out.
            for (int i = _instances.Count - 1; i >= 0; i--)
            {
                var x = _instances[i];
                if (x.queued || x.clip != clip) continue;
                if (keep == null || (keep.fadingOut && !x.fadingOut)) keep = x;
                if (!x.fadingOut) break;
            }
        }
        FadeOutAllBut(keep, fade);
        if (keep == null)
        {
            keep = Add(clip, clip.wrapMode);
            keep.weight = 0f;
        }
        keep.automatic = false;
        keep.targetWeight = 1f;
        keep.fadeRate = (1f - keep.weight) / fade;
    }

    /// <summary>Queues <paramref name="clip"/> to start, fading in, once every clip playing now has ended.</summary>
    public void Enqueue(AnimationClip clip, float fade)
    {
        var inst = Add(clip, clip.wrapMode);
        inst.queued = true;
        inst.queuedFade = fade;
        StartPending();
    }

    public void StopAll() => RemoveAll(queuedToo: true);

    public void Stop(string clipName)
    {
        for (int i = _instances.Count - 1; i >= 0; i--)
            if (_instances[i].clip.name == clipName) Remove(i);
    }

    public void Stop(AnimationClip clip)
    {
        for (int i = _instances.Count - 1; i >= 0; i--)
            if (_instances[i].clip == clip) Remove(i);
    }

    /// <summary>Any clip running (fading out included; waiting in the queue not).</summary>
    public bool IsPlaying()
    {
        for (int i = 0; i < _instances.Count; i++) if (!_instances[i].queued) return true;
        return false;
    }

    public bool IsPlaying(string clipName)
    {
        for (int i = 0; i < _instances.Count; i++)
            if (!_instances[i].queued && _instances[i].clip.name == clipName) return true;
        return false;
    }

    public bool IsQueued(string clipName)
    {
        for (int i = 0; i < _instances.Count; i++)
            if (_instances[i].queued && _instances[i].clip.name == clipName) return true;
        return false;
    }

    /// <summary>Play time (clip seconds, not wrapped) of the newest running play of the clip that is not fading out; -1 if none.</summary>
    public double PlayTime(AnimationClip clip)
    {
        for (int i = _instances.Count - 1; i >= 0; i--)
        {
            var x = _instances[i];
            if (!x.queued && !x.fadingOut && x.clip == clip) return x.time;
        }
        return -1;
    }

    /// <summary>Blend weight of the newest running play of the named clip; 0 if none.</summary>
    public float Weight(string clipName)
    {
        for (int i = _instances.Count - 1; i >= 0; i--)
            if (!_instances[i].queued && _instances[i].clip.name == clipName) return _instances[i].weight;
        return 0f;
    }

    public double PlayTime(string clipName)
    {
        for (int i = _instances.Count - 1; i >= 0; i--)
            if (!_instances[i].queued && _instances[i].clip.name == clipName) return _instances[i].time;
        return -1;
    }

    /// <summary>Forgets the bound transforms, so the next step finds them again by path.</summary>
    public void Rebind()
    {
        _bindings.Clear();
        _channelCount = 0;
        _slotCount = 0;
        for (int i = 0; i < _instances.Count; i++) _instances[i].binding = null;
    }

    // ---------------------------------------------------------------- the step

    /// <summary>
    /// Advances clip time by <paramref name="clipDelta"/> and fades by <paramref name="fadeDelta"/>, applies
    /// the blended pose, then sends the events passed to the owner's object.
    /// </summary>
    public void Step(float clipDelta, float fadeDelta)
    {
        _eventBuffer.Clear();
        _stepSerial++;
        DropStaleAutomatic();
        StartPending();
        if (_instances.Count == 0) return;

        for (int i = 0; i < _instances.Count; i++)
        {
            var x = _instances[i];
            if (x.queued) continue;
            double previous;
            if (!x.started) { x.started = true; previous = -1; }
            else { previous = x.time; x.time += clipDelta; }
            // A blow cut short by the next one still lands: the play that was audible when this step began
            // reports what it passes, even as its fade runs out within the step.
            bool audible = !x.fadingOut || x.weight > 0f;
            if (x.weight != x.targetWeight)
                x.weight = float.IsPositiveInfinity(x.fadeRate) ? x.targetWeight : MathX.MoveTowards(x.weight, x.targetWeight, x.fadeRate * fadeDelta);
            if (audible) x.clip.CollectEvents(previous, x.time, _eventBuffer, x.wrap);
            if (x.wrap == WrapMode.Once && x.time >= x.clip.length) x.ended = true;
            if (x.fadingOut && x.weight <= 0f) x.ended = true;
        }

        Sample();

        for (int i = _instances.Count - 1; i >= 0; i--)
            if (_instances[i].ended) Remove(i);
        StartPending();

        Dispatch();
    }

    private void Sample()
    {
        for (int c = 0; c < _channelCount; c++) { _channels[c].sumW = 0f; _channels[c].sumWV = 0f; }
        for (int i = 0; i < _instances.Count; i++)
        {
            var x = _instances[i];
            if (x.queued || !x.started || x.weight <= 0f) continue;
            var b = Binding(x);
            float t = x.SampleTime, w = x.weight;
            var curves = x.clip.curves;
            for (int k = 0; k < b.channels.Length; k++)
            {
                int ch = b.channels[k];
                if (ch < 0) continue;
                ref var c = ref _channels[ch];
                c.sumW += w;
                c.sumWV += w * curves[k].Evaluate(t);
            }
        }
        for (int ch = 0; ch < _channelCount; ch++)
        {
            ref var c = ref _channels[ch];
            if (c.sumW <= 0f) { c.hasBase = false; continue; }
            ref var s = ref _slots[c.slot];
            if (Object.IsNull(s.transform)) continue;
            Load(ref s);
            ref float value = ref Field(ref s, c.property);
            float mean = c.sumWV / c.sumW;
            if (c.sumW >= 0.9999f)
            {
                c.hasBase = false;
                value = mean;
            }
            else
            {
                if (!c.hasBase) { c.hasBase = true; c.baseValue = value; }
                float held = c.baseValue;
                // An angle held by the rest of the weight is taken the near way round, so 345° blends with -15°.
                if (IsEuler(c.property)) held = mean + MathX.DeltaAngle(mean, held);
                value = c.sumWV + (1f - c.sumW) * held;
            }
            s.mask |= Bit(c.property);
        }
        for (int i = 0; i < _slotCount; i++)
        {
            ref var s = ref _slots[i];
            if (s.mask == 0) continue;
            var t = s.transform;
            if ((s.mask & PositionBit) != 0) t.localPosition = s.position;
            if ((s.mask & EulerBit) != 0)
            {
                t.localRotation = MathX.Euler(s.euler);
                s.written = t.localRotation;
                s.eulerKnown = true;
            }
            if ((s.mask & ScaleBit) != 0) t.localScale = s.scale;
            if ((s.mask & AnchoredBit) != 0 && t is RectTransform rt) rt.anchoredPosition = s.anchored;
            s.mask = 0;
        }
    }

    private static ref float Field(ref Slot s, ClipProperty p)
    {
        switch (p)
        {
            case ClipProperty.LocalPositionX: return ref s.position.X;
            case ClipProperty.LocalPositionY: return ref s.position.Y;
            case ClipProperty.LocalPositionZ: return ref s.position.Z;
            case ClipProperty.LocalEulerX: return ref s.euler.X;
            case ClipProperty.LocalEulerY: return ref s.euler.Y;
            case ClipProperty.LocalEulerZ: return ref s.euler.Z;
            case ClipProperty.LocalScaleX: return ref s.scale.X;
            case ClipProperty.LocalScaleY: return ref s.scale.Y;
            case ClipProperty.LocalScaleZ: return ref s.scale.Z;
            case ClipProperty.AnchoredPositionX: return ref s.anchored.X;
            default: return ref s.anchored.Y;
        }
    }

    private static bool IsEuler(ClipProperty p) => p is ClipProperty.LocalEulerX or ClipProperty.LocalEulerY or ClipProperty.LocalEulerZ;

    private static int Bit(ClipProperty p) => p switch
    {
        <= ClipProperty.LocalPositionZ => PositionBit,
        <= ClipProperty.LocalEulerZ => EulerBit,
        <= ClipProperty.LocalScaleZ => ScaleBit,
        _ => AnchoredBit,
    };

    /// <summary>Reads the transform's current pose once per step. Euler angles come from what this mixer last
    /// wrote while the rotation is unchanged, since reading them back from the rotation is ambiguous.</summary>
    private void Load(ref Slot s)
    {
        if (s.loadedStep == _stepSerial) return;
        s.loadedStep = _stepSerial;
        var t = s.transform;
        s.position = t.localPosition;
        s.scale = t.localScale;
        if (t is RectTransform rt) s.anchored = rt.anchoredPosition;
        var q = t.localRotation;
        if (!s.eulerKnown || q != s.written)
        {
            s.euler = MathX.ToEuler(q);
            s.written = q;
            s.eulerKnown = true;
        }
    }

    private void Dispatch()
    {
        int n = _eventBuffer.Count;
        if (n == 0) return;
        var go = _owner.gameObject;
        for (int i = 0; i < n && i < _eventBuffer.Count; i++)
        {
            if (_owner._destroyed || go._destroyed) return;
            go.SendMessage(_eventBuffer[i].methodName);
        }
    }

    // ---------------------------------------------------------------- queue and automatic clip

    private void DropStaleAutomatic()
    {
        for (int i = _instances.Count - 1; i >= 0; i--)
        {
            var x = _instances[i];
            if (x.automatic && x.clip != automaticClip) Remove(i);
        }
    }

    /// <summary>Starts the next queued clip once only the automatic clip (or nothing) runs; else the automatic clip.</summary>
    private void StartPending()
    {
        bool running = false, queued = false;
        for (int i = 0; i < _instances.Count; i++)
        {
            var x = _instances[i];
            if (x.queued) queued = true;
            else if (!x.automatic && !x.ended) running = true;
        }
        if (running) return;
        if (queued)
        {
            ClipInstance next = null;
            for (int i = 0; i < _instances.Count; i++) if (_instances[i].queued) { next = _instances[i]; break; }
            next.queued = false;
            float fade = next.queuedFade;
            if (fade > 0f)
            {
                FadeOutAllBut(next, fade);
                next.weight = 0f;
                next.targetWeight = 1f;
                next.fadeRate = 1f / fade;
            }
            else
            {
                for (int i = _instances.Count - 1; i >= 0; i--)
                    if (_instances[i] != next && !_instances[i].queued) Remove(i);
                next.weight = next.targetWeight = 1f;
            }
            return;
        }
        if (automaticClip == null) return;
        for (int i = 0; i < _instances.Count; i++) if (!_instances[i].ended) return;
        var auto = Add(automaticClip, WrapMode.Loop);
        auto.automatic = true;
        auto.weight = auto.targetWeight = 1f;
    }

    private void FadeOutAllBut(ClipInstance keep, float fade)
    {
        for (int i = _instances.Count - 1; i >= 0; i--)
        {
            var x = _instances[i];
            if (x == keep || x.queued) continue;
            if (x.weight <= 0f || !x.started) { Remove(i); continue; }
            x.targetWeight = 0f;
            x.fadeRate = x.weight / fade;
        }
    }

    // ---------------------------------------------------------------- instances and bindings

    private ClipInstance Add(AnimationClip clip, WrapMode wrap)
    {
        var x = _pool.Count > 0 ? _pool.Pop() : new ClipInstance();
        x.clip = clip;
        x.binding = null;
        x.wrap = wrap;
        x.time = 0;
        x.started = x.queued = x.ended = x.automatic = false;
        x.weight = 0f;
        x.targetWeight = 1f;
        x.fadeRate = float.PositiveInfinity;
        x.queuedFade = 0f;
        _instances.Add(x);
        return x;
    }

    private void Remove(int index)
    {
        var x = _instances[index];
        _instances.RemoveAt(index);
        x.clip = null;
        x.binding = null;
        _pool.Push(x);
    }

    private void RemoveAll(bool queuedToo)
    {
        for (int i = _instances.Count - 1; i >= 0; i--)
            if (queuedToo || !_instances[i].queued) Remove(i);
    }

    private void RemoveQueued(AnimationClip clip)
    {
        for (int i = _instances.Count - 1; i >= 0; i--)
            if (_instances[i].queued && (clip == null || _instances[i].clip == clip)) Remove(i);
    }

    private ClipBinding Binding(ClipInstance x)
    {
        var b = x.binding;
        if (b != null && b.version == x.clip.version) return b;
        b = null;
        for (int i = 0; i < _bindings.Count; i++)
            if (_bindings[i].clip == x.clip) { b = _bindings[i]; break; }
        if (b == null) { b = new ClipBinding { clip = x.clip, version = -1 }; _bindings.Add(b); }
        if (b.version != x.clip.version) Bind(b);
        x.binding = b;
        return b;
    }

    private void Bind(ClipBinding b)
    {
        var curves = b.clip.curves;
        b.channels = new int[curves.Count];
        for (int k = 0; k < curves.Count; k++)
        {
            var t = Resolve(curves[k].path);
            if (t == null)
            {
                if (_warned.Add(b.clip.name + "|" + curves[k].path))
                    Log.Warn($"clip '{b.clip.name}' on {_owner.gameObject.name}: no child at '{curves[k].path}'; that curve is skipped");
                b.channels[k] = -1;
                continue;
            }
            b.channels[k] = ChannelFor(t, curves[k].property);
        }
        b.version = b.clip.version;
    }

    private Transform Resolve(string path)
    {
        var t = _owner.transform;
        if (string.IsNullOrEmpty(path)) return t;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    private int ChannelFor(Transform t, ClipProperty property)
    {
        int slot = -1;
        for (int i = 0; i < _slotCount; i++) if (_slots[i].transform == (object)t) { slot = i; break; }
        if (slot < 0)
        {
            if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slotCount * 2);
            slot = _slotCount++;
            _slots[slot] = new Slot { transform = t };
        }
        for (int c = 0; c < _channelCount; c++)
            if (_channels[c].slot == slot && _channels[c].property == property) return c;
        if (_channelCount == _channels.Length) Array.Resize(ref _channels, _channelCount * 2);
        _channels[_channelCount] = new Channel { slot = slot, property = property };
        return _channelCount++;
    }
}
