/*
 * Runs layered state machines over animation clips and writes the resulting pose to transforms.
 * Evaluate binds the controller if needed, steps the layers in order, then builds the pose in
 * three buffers and applies it. Binding turns parameter names into indices and each clip curve
 * into a channel, whose index is shared by the channel list and the buffers. Public calls bind
 * lazily through EnsureBound, so parameters and states can be set before the first frame. Pose
 * callbacks read and write the same buffers through AnimationPose while a state is being sampled.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the object's transforms. Each frame, after the
/// updates (set parameters in Update), every layer advances its state, takes the first transition
/// whose conditions pass (transitions from any state first), and the animator poses the transforms
/// the clips name, cross-fading between states during a transition and writing the rest pose to
/// anything the playing states leave alone. Only changed transforms are written, so the pose is the
/// same headless and in the window, and colliders below moved transforms move with them. A frame
/// allocates nothing once the animator has bound its controller.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// One property of one transform that the animator drives. Its position in the channel list is
    /// also its index in the vector and rotation arrays, so channels are appended and the list is
    /// emptied as a whole, not thinned out.
    /// </summary>
    private sealed class Channel
    {
        public Transform target = null!;
        public string path = "";
        public CurveProperty property;
        /// <summary>
        /// These hold a position or a scale, depending on the property. The rest value is the pose
        /// to fall back to; the last value is what Apply wrote most recently, not what the
        /// transform holds now.
        /// </summary>
        public Vector3 restVector, lastVector;
        public Quaternion restRotation, lastRotation;
        public bool applied;
    }

    /// <summary>
    /// This is a struct, so code that changes a layer must work through a ref into the array; a
    /// plain local is a copy whose changes are lost.
    /// </summary>
    private struct Layer
    {
        public AnimatorControllerLayer source;
        public AnimatorState? current, next;
        /// <summary>
        /// The two times are normalized: 1 is one pass through the clip, and a looping state keeps
        /// counting past it. Elapsed and duration are the transition's progress and length in
        /// seconds.
        /// </summary>
        public float time, nextTime, elapsed, duration, weight;
    }

    /// <summary>
    /// Output collects the layers blended so far. First holds the pose of a layer's current state,
    /// and Second that of the state it is fading into.
    /// </summary>
    private const int Output = 0, First = 1, Second = 2;

    private AnimatorController? controllerValue;
    private bool bound;
    /// <summary>
    /// Parameters of every type are stored as floats: bools and triggers as 0 or 1, integers as
    /// rounded values.
    /// </summary>
    private float[] values = Array.Empty<float>();
    private AnimatorControllerParameterType[] types = Array.Empty<AnimatorControllerParameterType>();
    private readonly Dictionary<string, int> parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> parameterByHash = new();
    private Layer[] layers = Array.Empty<Layer>();
    private readonly List<Channel> channels = new();
    private readonly Dictionary<(string, CurveProperty), int> channelByKey = new();
    /// <summary>
    /// For a state with a clip, entry k is the channel of the clip's curve k, or -1 when its
    /// transform was not found.
    /// </summary>
    private readonly Dictionary<AnimatorState, int[]> curveChannels = new();
    private readonly Vector3[][] vectors = { Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Vector3>() };
    private readonly Quaternion[][] rotations = { Array.Empty<Quaternion>(), Array.Empty<Quaternion>(), Array.Empty<Quaternion>() };
    private HashSet<string>? warned;
    private AnimationPose? pose;

    /// <summary>Multiplies the time every layer advances by.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The controller played; setting another starts afresh from its default states and values.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controllerValue;
        set
        {
            if (controllerValue == value) return;
            controllerValue = value;
            // Binding waits for the next use. The channels and their rest poses are kept, so
            // transforms driven by the previous controller return to rest under the new one
            // instead of freezing mid-pose.
            bound = false;
        }
    }

    public int layerCount => controllerValue?.layers.Count ?? 0;

    public int parameterCount => controllerValue?.parameters.Count ?? 0;

    /// <summary>A name's hash, the same in every run and on every machine.</summary>
    public static int StringToHash(string name)
    {
        // Each UTF-16 character is XORed in before the multiplication, which is meant to overflow.
        // string.GetHashCode would not do, since .NET seeds it differently in each process. A null
        // name hashes like an empty one.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "") h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    protected internal override void LateUpdate()
    {
        // The check keeps an animator without a controller silent here, whereas calling Evaluate
        // directly on one logs a warning.
        if (controllerValue is not null) Evaluate(Time.deltaTime);
    }

    /// <summary>Advances the states by a time in seconds (times <see cref="speed"/>) and poses the transforms.</summary>
    public void Evaluate(float deltaTime)
    {
        if (!EnsureBound()) return;
        float step = deltaTime * speed;
        // Layers share the parameters and step in index order, so a trigger used up by a
        // transition on layer 0 is already cleared when layer 1 tests its own.
        for (int i = 0; i < layers.Length; i++) StepLayer(ref layers[i], step);
        Pose();
    }

    // ---- parameters

    public float GetFloat(string name) => Read(name);
    public float GetFloat(int id) => Read(id);
    public int GetInteger(string name) => (int)Read(name);
    public int GetInteger(int id) => (int)Read(id);
    public bool GetBool(string name) => Read(name) != 0f;
    public bool GetBool(int id) => Read(id) != 0f;

    public void SetFloat(string name, float value) => Write(Find(name), AnimatorControllerParameterType.Float, value);
    public void SetFloat(int id, float value) => Write(Find(id), AnimatorControllerParameterType.Float, value);
    /// <summary>
    /// The integer travels as a float, which is exact up to 16,777,216 in magnitude; larger values
    /// may be rounded to a neighbour.
    /// </summary>
    public void SetInteger(string name, int value) => Write(Find(name), AnimatorControllerParameterType.Int, value);
    public void SetInteger(int id, int value) => Write(Find(id), AnimatorControllerParameterType.Int, value);
    public void SetBool(string name, bool value) => Write(Find(name), AnimatorControllerParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Write(Find(id), AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Write(Find(name), AnimatorControllerParameterType.Trigger, 1f);
    public void SetTrigger(int id) => Write(Find(id), AnimatorControllerParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Write(Find(name), AnimatorControllerParameterType.Trigger, 0f);
    public void ResetTrigger(int id) => Write(Find(id), AnimatorControllerParameterType.Trigger, 0f);

    /// <summary>
    /// Gives the parameter's index in the value array, or -1 after a warning. Binding comes first
    /// because the lookup tables are filled there, which also lets a value be set before the first
    /// frame.
    /// </summary>
    private int Find(string name)
    {
        if (!EnsureBound()) return -1;
        if (parameterByName.TryGetValue(name, out int i)) return i;
        Warn($"The animator of \"{this.name}\" has no parameter \"{name}\".");
        return -1;
    }

    private int Find(int id)
    {
        if (!EnsureBound()) return -1;
        if (parameterByHash.TryGetValue(id, out int i)) return i;
        Warn($"The animator of \"{name}\" has no parameter with the hash {id}.");
        return -1;
    }

    /// <summary>
    /// An unknown parameter reads as 0, so GetBool reports false for it.
    /// </summary>
    private float Read(string name) => Find(name) is int i and >= 0 ? values[i] : 0f;
    private float Read(int id) => Find(id) is int i and >= 0 ? values[i] : 0f;

    /// <summary>
    /// Float and integer parameters accept each other's setters, while bools and triggers must be
    /// set by their own kind; a mismatch is warned about and changes nothing. An integer parameter
    /// rounds halves to even: SetFloat with 2.5 stores 2, and with 3.5 stores 4.
    /// </summary>
    private void Write(int index, AnimatorControllerParameterType type, float value)
    {
        if (index < 0) return;
        bool numeric = type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;
        bool targetNumeric = types[index] is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;
        if (types[index] != type && !(numeric && targetNumeric))
        {
            Warn($"The parameter \"{controllerValue!.parameters[index].name}\" of the animator of \"{name}\" is a {types[index]}, not a {type}.");
            return;
        }
        values[index] = types[index] == AnimatorControllerParameterType.Int ? MathF.Round(value, MidpointRounding.ToEven) : value;
    }

    // ---- states

    /// <summary>
    /// Switches a layer to a state at once, cancelling any transition. With the default time a state
    /// that already plays goes on; any other starts from the beginning. A given normalized time always restarts there.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        if (!EnsureBound() || !ValidLayer(layer)) return;
        ref Layer l = ref layers[layer];
        AnimatorState? s = FindState(l, stateName);
        if (s is null)
        {
            Warn($"The animator of \"{name}\" has no state \"{stateName}\" on layer {layer}.");
            return;
        }
        // Negative infinity marks that no time was given. The state then plays on if it is current
        // and no transition runs; during a transition, even one leaving that same state, it
        // restarts at 0.
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (l.current == s && l.next is null) return;
            normalizedTime = 0f;
        }
        l.current = s;
        l.time = normalizedTime;
        l.next = null;
    }

    /// <summary>Blends a layer from what it plays now into a state over a time in seconds.</summary>
    public void CrossFade(string stateName, float seconds, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (!EnsureBound() || !ValidLayer(layer)) return;
        ref Layer l = ref layers[layer];
        AnimatorState? s = FindState(l, stateName);
        if (s is null)
        {
            Warn($"The animator of \"{name}\" has no state \"{stateName}\" on layer {layer}.");
            return;
        }
        // With no fade time, or nothing playing to fade from, the state takes over at once. The
        // offset is a normalized time, so 0.5 starts halfway through the clip.
        if (seconds <= 0f || l.current is null)
        {
            l.current = s;
            l.time = normalizedTimeOffset;
            l.next = null;
            return;
        }
        // A transition already in progress is replaced: its target is dropped, and the new fade
        // starts from the current state at blend 0.
        l.next = s;
        l.nextTime = normalizedTimeOffset;
        l.elapsed = 0f;
        l.duration = seconds;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!EnsureBound() || !ValidLayer(layer)) return default;
        Layer l = layers[layer];
        return new AnimatorStateInfo(l.current, l.source.name, l.time, SpeedOf(l.current));
    }

    /// <summary>The state a layer is blending into, or an empty one when it is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!EnsureBound() || !ValidLayer(layer)) return default;
        Layer l = layers[layer];
        return l.next is null ? default : new AnimatorStateInfo(l.next, l.source.name, l.nextTime, SpeedOf(l.next));
    }

    public bool IsInTransition(int layer) => EnsureBound() && ValidLayer(layer) && layers[layer].next is not null;

    public bool HasState(int layer, int stateHash)
    {
        if (!EnsureBound() || !ValidLayer(layer)) return false;
        // The hash may be that of the state alone or of the layer and state joined by a dot, the
        // same two forms of name that FindState accepts.
        foreach (AnimatorState s in layers[layer].source.stateMachine.states)
            if (s.nameHash == stateHash || StringToHash(layers[layer].source.name + "." + s.name) == stateHash) return true;
        return false;
    }

    /// <summary>
    /// Layer 0 is the base and plays at full weight. SetLayerWeight does store a value for it, but
    /// neither this method nor Pose reads that value.
    /// </summary>
    public float GetLayerWeight(int layer) => EnsureBound() && ValidLayer(layer) ? (layer == 0 ? 1f : layers[layer].weight) : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (EnsureBound() && ValidLayer(layer)) layers[layer].weight = Mathf.Clamp01(weight);
    }

    private bool ValidLayer(int layer)
    {
        // A negative index becomes a huge number as uint, so one comparison covers both ends of
        // the range.
        if ((uint)layer < (uint)layers.Length) return true;
        Warn($"The animator of \"{name}\" has no layer {layer}.");
        return false;
    }

    /// <summary>
    /// Accepts "Walk" or "Base.Walk" without building the joined string. The length test comes
    /// first so that the layer name, the dot and the state name fill the text exactly: 4 + 1 + 4 =
    /// 9 characters here. The first match in the state list wins.
    /// </summary>
    private static AnimatorState? FindState(Layer l, string stateName)
    {
        string layerName = l.source.name;
        foreach (AnimatorState s in l.source.stateMachine.states)
        {
            if (s.name == stateName) return s;
            if (stateName.Length == layerName.Length + 1 + s.name.Length && stateName.StartsWith(layerName, StringComparison.Ordinal)
                && stateName[layerName.Length] == '.' && stateName.EndsWith(s.name, StringComparison.Ordinal)) return s;
        }
        return null;
    }

    /// <summary>
    /// The state's own rate, without the animator's speed, which Evaluate has already put into the
    /// step. A state speed of 2 with a speed parameter at 0.5 gives 1; a parameter the controller
    /// lacks leaves the state speed as it is.
    /// </summary>
    private float SpeedOf(AnimatorState? s)
    {
        if (s is null) return 0f;
        float v = s.speed;
        if (s.speedParameterActive && s.speedParameter is { } p && parameterByName.TryGetValue(p, out int i)) v *= values[i];
        return v;
    }

    private void StepLayer(ref Layer l, float step)
    {
        if (l.current is null) return;
        float before = l.time;
        // Dividing by the clip length turns seconds into normalized time: a step of 0.5 s at speed
        // 1 in a 2 s clip adds 0.25.
        l.time += step * SpeedOf(l.current) / l.current.clipLength;
        if (l.next is not null)
        {
            // A transition runs to its end before another can start.
            l.nextTime += step * SpeedOf(l.next) / l.next.clipLength;
            // The absolute value lets a fade finish when the animator plays backwards. When it
            // ends, the method still returns, so the new state's transitions are first tested on
            // the next step.
            l.elapsed += MathF.Abs(step);
            if (l.elapsed >= l.duration)
            {
                l.current = l.next;
                l.time = l.nextTime;
                l.next = null;
            }
            return;
        }

        // Index loops: a foreach over these read-only lists would allocate an enumerator every frame.
        AnimatorStateTransition? taken = null;
        IReadOnlyList<AnimatorStateTransition> any = l.source.stateMachine.anyStateTransitions;
        for (int k = 0; k < any.Count && taken is null; k++)
        {
            AnimatorStateTransition t = any[k];
            // Without this, a transition from any state would restart its own destination on each
            // step for as long as its conditions held.
            if (t.destinationState == l.current && !t.canTransitionToSelf) continue;
            if (Passes(t, l, before)) taken = t;
        }
        IReadOnlyList<AnimatorStateTransition> own = l.current.transitions;
        for (int k = 0; k < own.Count && taken is null; k++)
            if (Passes(own[k], l, before)) taken = own[k];
        if (taken is null) return;

        // Triggers tested by the taken transition are used up, while other triggers stay set for
        // later. The other parameter types keep their values.
        IReadOnlyList<AnimatorCondition> used = taken.conditions;
        for (int k = 0; k < used.Count; k++)
            if (parameterByName.TryGetValue(used[k].parameter, out int i) && types[i] == AnimatorControllerParameterType.Trigger) values[i] = 0f;

        AnimatorState to = taken.destinationState;
        // A duration that is not fixed is a fraction of the current state's playing time: 0.25 of
        // a 2 s clip at speed 0.5 is 0.25 * 2 / 0.5 = 1 s. The small floor avoids dividing by zero
        // when the state stands still, which makes the fade extremely long instead.
        float seconds = taken.hasFixedDuration ? taken.duration : taken.duration * l.current.clipLength / Math.Max(1e-6f, MathF.Abs(SpeedOf(l.current)));
        if (seconds <= 0f)
        {
            l.current = to;
            l.time = taken.offset;
            return;
        }
        l.next = to;
        l.nextTime = taken.offset;
        l.elapsed = 0f;
        l.duration = seconds;
    }

    private bool Passes(AnimatorStateTransition t, Layer l, float before)
    {
        // A transition with neither an exit time nor conditions would pass at once, so it is
        // treated as one that cannot be taken.
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        if (t.hasExitTime)
        {
            float e = t.exitTime, now = l.time;
            // In a looping clip, an exit time below 1 passes on the step that crosses it, once per
            // loop. With 0.75, going from 1.7 to 1.8 lifts the floor from 0 to 1 and passes; going
            // on to 1.9 does not. Conditions must therefore hold on that very step. Otherwise the
            // test stays true once the time is reached, so conditions may become true later.
            bool reached = l.current!.motion is { isLooping: true } && e < 1f
                ? MathF.Floor(now - e) > MathF.Floor(before - e)
                : now >= e;
            if (!reached) return false;
        }
        IReadOnlyList<AnimatorCondition> conditions = t.conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            AnimatorCondition c = conditions[k];
            // A condition on an undefined parameter blocks the transition, even one that asks for
            // the parameter to be false.
            if (!parameterByName.TryGetValue(c.parameter, out int i)) return false;
            float v = values[i];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                _ => v != c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    // ---- binding

    private bool EnsureBound()
    {
        if (bound) return true;
        if (controllerValue is null)
        {
            Warn($"The animator of \"{name}\" has no controller.");
            return false;
        }
        Bind(controllerValue);
        return true;
    }

    /// <summary>
    /// Starts the controller from its defaults: parameters, states and layer weights are replaced.
    /// If two parameters share a name or hash, the later one is found by it.
    /// </summary>
    private void Bind(AnimatorController c)
    {
        parameterByName.Clear();
        parameterByHash.Clear();
        values = new float[c.parameters.Count];
        types = new AnimatorControllerParameterType[c.parameters.Count];
        for (int i = 0; i < c.parameters.Count; i++)
        {
            AnimatorControllerParameter p = c.parameters[i];
            parameterByName[p.name] = i;
            parameterByHash[p.nameHash] = i;
            values[i] = p.defaultValue;
            types[i] = p.type;
        }

        layers = new Layer[c.layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            AnimatorControllerLayer source = c.layers[i];
            layers[i] = new Layer { source = source, current = source.stateMachine.defaultState, weight = i == 0 ? 1f : source.defaultWeight };
        }

        // Forces the next Apply to write each channel, even where the pose equals the last one
        // written.
        foreach (Channel ch in channels) ch.applied = false;
        BindCurves(c);
        pose ??= new AnimationPose(this);
        bound = true;
    }

    private void BindCurves(AnimatorController c)
    {
        curveChannels.Clear();
        foreach (AnimatorControllerLayer layer in c.layers)
            foreach (AnimatorState s in layer.stateMachine.states)
            {
                if (s.motion is not { } clip || curveChannels.ContainsKey(s)) continue;
                var map = new int[clip.curves.Count];
                // The map goes by position, so a clip's curves must keep their order and number
                // until the next bind or Rebind. SetCurve removes and appends, which can shift
                // them.
                for (int k = 0; k < map.Length; k++) map[k] = ChannelOf(clip.curves[k].path, clip.curves[k].property, create: true);
                curveChannels[s] = map;
            }
        // Reports undefined parameters once, at binding, since Passes refuses such a condition
        // without a message.
        foreach (AnimatorControllerLayer layer in c.layers)
            foreach (AnimatorState s in layer.stateMachine.states)
                foreach (AnimatorStateTransition t in s.transitions)
                    foreach (AnimatorCondition cond in t.conditions)
                        if (!parameterByName.ContainsKey(cond.parameter))
                            Debug.LogError($"The controller \"{c.name}\" tests a parameter \"{cond.parameter}\" it does not define.");
    }

    /// <summary>
    /// Finds the transforms the clips name again (after a model below the animator was replaced) and
    /// takes the rest pose of any new ones from where they stand now. States and parameters are kept.
    /// </summary>
    public void Rebind()
    {
        if (controllerValue is null) return;
        if (!bound)
        {
            Bind(controllerValue);
            return;
        }
        // The old channels are set aside because known transforms now stand in an animated pose,
        // which must not be taken for their rest pose. Clearing the key table also forgets paths
        // that were not found, so they are searched for again.
        var old = new List<Channel>(channels);
        channels.Clear();
        channelByKey.Clear();
        BindCurves(controllerValue);
        foreach (Channel ch in channels)
        {
            // Matching is by transform object, not by path, so a replaced model with the same
            // names gets a fresh rest pose.
            Channel? same = old.Find(o => o.target == ch.target && o.property == ch.property);
            if (same is null) continue;
            ch.restVector = same.restVector;
            ch.restRotation = same.restRotation;
        }
    }

    /// <summary>
    /// Finds or creates the channel for a path and property. A missing transform is remembered as
    /// -1, which saves searching the hierarchy again each frame. Creating a channel records the
    /// transform's present pose as its rest pose, so it matters when this first runs.
    /// </summary>
    private int ChannelOf(string path, CurveProperty property, bool create)
    {
        CurveProperty key = property;
        if (channelByKey.TryGetValue((path, key), out int index)) return index;
        if (!create) return -1;
        Transform? target = path.Length == 0 ? transform : transform.Find(path);
        if (target is null)
        {
            Warn($"The animator of \"{name}\" finds no \"{path}\" below it.");
            channelByKey[(path, key)] = -1;
            return -1;
        }
        var ch = new Channel
        {
            target = target,
            path = path,
            property = key,
            restVector = key == CurveProperty.LocalScale ? target.localScale : target.localPosition,
            restRotation = target.localRotation,
        };
        index = channels.Count;
        channels.Add(ch);
        channelByKey[(path, key)] = index;
        // A pose callback can add a channel while a pose is being built, so each buffer gets the
        // rest value at once and the blends that follow read sound data. Capacity goes from 0 to
        // 8, then doubles, with the rotation arrays kept at the same length.
        for (int b = 0; b < vectors.Length; b++)
        {
            if (vectors[b].Length <= index)
            {
                Array.Resize(ref vectors[b], Math.Max(8, vectors[b].Length * 2));
                Array.Resize(ref rotations[b], vectors[b].Length);
            }
            vectors[b][index] = ch.restVector;
            rotations[b][index] = ch.restRotation;
        }
        return index;
    }

    // ---- posing

    private void Pose()
    {
        int n = channels.Count;
        // Each pose starts from rest, so a property that the playing states leave alone returns
        // there instead of keeping its last animated value.
        for (int i = 0; i < n; i++)
        {
            vectors[Output][i] = channels[i].restVector;
            rotations[Output][i] = channels[i].restRotation;
        }
        for (int li = 0; li < layers.Length; li++)
        {
            Layer l = layers[li];
            if (l.current is null) continue;
            float weight = li == 0 ? 1f : l.weight;
            if (weight <= 0f) continue;
            // Sampling starts from the result of the layers below, so channels this state does not
            // drive let that result through. The state being faded into starts from the same base.
            Copy(Output, First);
            Sample(l.current, l.time, First);
            if (l.next is not null)
            {
                Copy(Output, Second);
                Sample(l.next, l.nextTime, Second);
                Blend(First, Second, l.duration > 0f ? Mathf.Clamp01(l.elapsed / l.duration) : 1f, First);
            }
            // At weight 1 the layer replaces the result. At 0.25, a driven position ends a quarter
            // of the way from the lower layers' value to this layer's.
            if (weight >= 1f) Copy(First, Output);
            else Blend(Output, First, weight, Output);
        }
        Apply();
    }

    private void Copy(int from, int to)
    {
        int n = channels.Count;
        Array.Copy(vectors[from], vectors[to], n);
        Array.Copy(rotations[from], rotations[to], n);
    }

    /// <summary>
    /// Rotations are slerped and vectors lerped, touching just the array the channel's property
    /// uses. The target may be one of the sources, since each element is read before it is written.
    /// </summary>
    private void Blend(int a, int b, float t, int into)
    {
        int n = channels.Count;
        for (int i = 0; i < n; i++)
        {
            if (channels[i].property == CurveProperty.LocalEulerAngles) rotations[into][i] = Quaternion.Slerp(rotations[a][i], rotations[b][i], t);
            else vectors[into][i] = Vector3.Lerp(vectors[a][i], vectors[b][i], t);
        }
    }

    private void Sample(AnimatorState state, float normalizedTime, int buffer)
    {
        if (state.motion is not { } clip) return;
        // Normalized time 2.25 in a 2 s clip is 4.5 s, which wraps to 0.5 s when looping and is
        // held at 2 s when not.
        float time = clip.WrapTime(normalizedTime * clip.length);
        if (curveChannels.TryGetValue(state, out int[]? map))
        {
            for (int k = 0; k < map.Length; k++)
            {
                int ch = map[k];
                if (ch < 0) continue;
                TransformCurve curve = clip.curves[k];
                Vector3 v = curve.Evaluate(time);
                if (curve.property == CurveProperty.LocalEulerAngles) rotations[buffer][ch] = Quaternion.Euler(v);
                else vectors[buffer][ch] = v;
            }
        }
        // The callback runs after the curves, so it can read their values and adjust them. One
        // pose object serves all callbacks and is pointed at the current buffer before each call.
        // An exception is logged, so the remaining layers and Apply still run, with whatever the
        // callback had already written.
        if (clip.procedural is { } callback && pose is not null)
        {
            pose.buffer = buffer;
            pose.time = time;
            pose.normalizedTime = normalizedTime;
            try { callback(pose); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void Apply()
    {
        for (int i = 0; i < channels.Count; i++)
        {
            Channel ch = channels[i];
            // A destroyed target keeps its channel, since removing it would shift the indices
            // after it.
            if (ch.target.stage == LifeStage.Destroyed) continue;
            switch (ch.property)
            {
                case CurveProperty.LocalEulerAngles:
                    Quaternion q = rotations[Output][i];
                    // The comparison is with the value last written, not with the transform
                    // itself. If other code moves the transform while the pose stays the same, its
                    // change stands until the pose changes.
                    if (ch.applied && q.Equals(ch.lastRotation)) break;
                    ch.target.localRotation = q;
                    ch.lastRotation = q;
                    break;
                case CurveProperty.LocalScale:
                    Vector3 s = vectors[Output][i];
                    if (ch.applied && s.Equals(ch.lastVector)) break;
                    ch.target.localScale = s;
                    ch.lastVector = s;
                    break;
                default:
                    Vector3 p = vectors[Output][i];
                    if (ch.applied && p.Equals(ch.lastVector)) break;
                    ch.target.localPosition = p;
                    ch.lastVector = p;
                    break;
            }
            ch.applied = true;
        }
    }

    /// <summary>
    /// Reading also creates the channel, so from then on the animator drives that property, at rest
    /// unless something writes it. A path that is not found gives zero, for scales as well.
    /// </summary>
    internal Vector3 ReadVector(int buffer, string path, CurveProperty property)
    {
        int ch = ChannelOf(path, property, create: true);
        return ch < 0 ? Vector3.zero : vectors[buffer][ch];
    }

    internal Quaternion ReadRotation(int buffer, string path)
    {
        int ch = ChannelOf(path, CurveProperty.LocalEulerAngles, create: true);
        return ch < 0 ? Quaternion.identity : rotations[buffer][ch];
    }

    /// <summary>
    /// The value goes into the buffer being sampled, not to the transform, so it takes part in
    /// fades and layer weights and arrives with Apply. A path that is not found is ignored after
    /// the warning.
    /// </summary>
    internal void WriteVector(int buffer, string path, CurveProperty property, Vector3 value)
    {
        int ch = ChannelOf(path, property, create: true);
        if (ch >= 0) vectors[buffer][ch] = value;
    }

    internal void WriteRotation(int buffer, string path, Quaternion value)
    {
        int ch = ChannelOf(path, CurveProperty.LocalEulerAngles, create: true);
        if (ch >= 0) rotations[buffer][ch] = value;
    }

    /// <summary>
    /// Each distinct message is logged once per animator, since the same failing call may come back
    /// every frame.
    /// </summary>
    private void Warn(string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(message)) Debug.LogWarning(message);
    }
}
