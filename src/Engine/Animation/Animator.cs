using System.Collections.Concurrent;

namespace DeadshotOps.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>
/// An animation controller reduced to what our rigs need: named bool, float, int and trigger parameters that
/// game code sets and <see cref="PoseDriver"/>s read once per frame to pose the rig.
/// <para>A parameter exists once it is declared (<see cref="AddParameter"/>) or first set; its type is the one it was
/// created with. Setting it through another type converts the value (0 is false, anything else true) and warns once.
/// Reading a parameter that does not exist returns 0 / false.</para>
/// <para>Triggers stay set until a driver consumes them (<see cref="ConsumeTrigger(string)"/>) or game code calls
/// <see cref="ResetTrigger(string)"/>, so a trigger set while the driver is off for a frame is not lost.</para>
/// <para>Look-ups by name hash the string (no allocation); hot callers can use <see cref="StringToHash"/> ids instead.</para>
/// </summary>
public sealed class Animator : Behaviour
{
    private struct Parameter
    {
        public string name;
        public AnimatorControllerParameterType type;
        public float floatValue;
        public int intValue;
        public bool boolValue;
        public bool typeWarned;
        public float initial;
    }

    // process-wide id table for StringToHash; ids are dense so each animator maps them with a plain array
    private static readonly ConcurrentDictionary<string, int> GlobalIds = new(StringComparer.Ordinal);
    // grown copy-on-write under the lock and read without it: every pose driver of every enemy reads names each
    // frame (a missing parameter is looked up by name), and a lock there costs more than the whole pose
    private static volatile string[] GlobalNames = Array.Empty<string>();
    private static readonly object GlobalLock = new();

    private readonly Dictionary<string, int> slots = new(StringComparer.Ordinal);
    private Parameter[] parameters = new Parameter[8];
    private int count;
    // per id: slot + 1; 0 not looked up yet; -(count + 1) missing while this animator had count parameters
    private int[] idToSlot = Array.Empty<int>();
    private bool badInputWarned;

    /// <summary>Playback speed handed to the pose drivers as a factor on the frame time.</summary>
    public float speed { get; set; } = 1f;

    public int parameterCount => count;

    /// <summary>A stable id for a parameter name, valid in every animator of the process.</summary>
    public static int StringToHash(string name)
    {
        if (GlobalIds.TryGetValue(name, out var id)) return id;
        lock (GlobalLock)
        {
            if (GlobalIds.TryGetValue(name, out id)) return id;
            var names = GlobalNames;
            id = names.Length;
            var grown = new string[id + 1];
            Array.Copy(names, grown, id);
            grown[id] = name;
            GlobalNames = grown;
            GlobalIds[name] = id;
            return id;
        }
    }

    private static string NameOf(int id)
    {
        var names = GlobalNames;
        return (uint)id < (uint)names.Length ? names[id] : "";
    }

    // ---- declaring and finding ----

    /// <summary>Declares a parameter with its type and starting value; an existing one keeps its value.</summary>
    public int AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        if (!ValidName(name)) return -1;
        if (slots.TryGetValue(name, out var existing)) return existing;
        var slot = Create(name, type);
        ref var p = ref parameters[slot];
        p.floatValue = defaultValue;
        p.intValue = (int)defaultValue;
        p.boolValue = defaultValue != 0f;
        p.initial = defaultValue;
        return slot;
    }

    /// <summary>Every parameter back to the value it was declared with (0 for those first made by setting them); triggers cleared.</summary>
    public void ResetParameters()
    {
        for (var i = 0; i < count; i++)
        {
            ref var p = ref parameters[i];
            Write(ref p, p.initial);
        }
    }

    public bool HasParameter(string name) => name != null && slots.ContainsKey(name);

    public string GetParameterName(int index) => (uint)index < (uint)count ? parameters[index].name : "";

    public AnimatorControllerParameterType GetParameterType(int index) =>
        (uint)index < (uint)count ? parameters[index].type : AnimatorControllerParameterType.Float;

    private int Create(string name, AnimatorControllerParameterType type)
    {
        if (count == parameters.Length) Array.Resize(ref parameters, count * 2);
        parameters[count] = new Parameter { name = name, type = type };
        slots[name] = count;
        return count++;
    }

    private bool ValidName(string? name)
    {
        if (!string.IsNullOrEmpty(name)) return true;
        if (!badInputWarned)
        {
            badInputWarned = true;
            Debug.LogWarning("Animator on '" + this.name + "': a parameter name is missing; the call is ignored.");
        }
        return false;
    }

    private int Slot(string name, AnimatorControllerParameterType type, bool create)
    {
        if (name != null && slots.TryGetValue(name, out var slot))
        {
            CheckType(ref parameters[slot], type);
            return slot;
        }
        if (!create || !ValidName(name)) return -1;
        return Create(name!, type);
    }

    private int Slot(int id, AnimatorControllerParameterType type, bool create)
    {
        if ((uint)id < (uint)idToSlot.Length)
        {
            var s = idToSlot[id] - 1;
            if (s >= 0)
            {
                CheckType(ref parameters[s], type);
                return s;
            }
            // read before and still missing: a zombie's driver asks for the soldier's "isBackward" every frame
            if (!create && s == -(count + 2)) return -1;
        }
        var name = NameOf(id);
        if (name.Length == 0)
        {
            if (create) ValidName(null);
            return -1;
        }
        var slot = Slot(name, type, create);
        if (id >= idToSlot.Length) Array.Resize(ref idToSlot, Math.Max(id + 1, idToSlot.Length * 2));
        idToSlot[id] = slot < 0 ? -(count + 1) : slot + 1;
        return slot;
    }

    private void CheckType(ref Parameter p, AnimatorControllerParameterType asked)
    {
        if (p.type == asked || p.typeWarned) return;
        // a trigger set through SetBool and a bool read as a trigger are the same thing here
        if ((p.type == AnimatorControllerParameterType.Bool || p.type == AnimatorControllerParameterType.Trigger) &&
            (asked == AnimatorControllerParameterType.Bool || asked == AnimatorControllerParameterType.Trigger)) return;
        p.typeWarned = true;
        Debug.LogWarning("Animator on '" + name + "': parameter '" + p.name + "' is a " + p.type + ", used as a " + asked +
                         "; the value is converted.");
    }

    private static void Write(ref Parameter p, float f)
    {
        p.floatValue = f;
        p.intValue = (int)f;
        p.boolValue = f != 0f;
    }

    private static void Write(ref Parameter p, int i)
    {
        p.intValue = i;
        p.floatValue = i;
        p.boolValue = i != 0;
    }

    private static void Write(ref Parameter p, bool b)
    {
        p.boolValue = b;
        p.intValue = b ? 1 : 0;
        p.floatValue = b ? 1f : 0f;
    }

    private bool Finite(float value, string parameter)
    {
        if (float.IsFinite(value)) return true;
        Debug.LogWarning("Animator on '" + name + "': parameter '" + parameter + "' was given " + value + "; the value is ignored.");
        return false;
    }

    private bool Finite(float value, int id) => float.IsFinite(value) || Finite(value, NameOf(id));

    // ---- floats ----

    public void SetFloat(string name, float value)
    {
        if (!Finite(value, name)) return;
        var s = Slot(name, AnimatorControllerParameterType.Float, true);
        if (s >= 0) Write(ref parameters[s], value);
    }

    public void SetFloat(int id, float value)
    {
        if (!Finite(value, id)) return;
        var s = Slot(id, AnimatorControllerParameterType.Float, true);
        if (s >= 0) Write(ref parameters[s], value);
    }

    /// <summary>
    /// Moves the parameter towards <paramref name="value"/> exponentially: after <paramref name="dampTime"/> seconds
    /// of calls about 63 % of the gap is closed. A damping time of 0 or less sets the value at once.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (!Finite(value, name)) return;
        var s = Slot(name, AnimatorControllerParameterType.Float, true);
        if (s >= 0) Damp(ref parameters[s], value, dampTime, deltaTime);
    }

    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        if (!Finite(value, id)) return;
        var s = Slot(id, AnimatorControllerParameterType.Float, true);
        if (s >= 0) Damp(ref parameters[s], value, dampTime, deltaTime);
    }

    private static void Damp(ref Parameter p, float target, float dampTime, float deltaTime)
    {
        if (!(dampTime > 0f))
        {
            Write(ref p, target);
            return;
        }
        if (!(deltaTime > 0f)) return;
        var keep = MathF.Exp(-deltaTime / dampTime);
        Write(ref p, target + (p.floatValue - target) * keep);
    }

    public float GetFloat(string name)
    {
        var s = Slot(name, AnimatorControllerParameterType.Float, false);
        return s >= 0 ? parameters[s].floatValue : 0f;
    }

    public float GetFloat(int id)
    {
        var s = Slot(id, AnimatorControllerParameterType.Float, false);
        return s >= 0 ? parameters[s].floatValue : 0f;
    }

    // ---- bools ----

    public void SetBool(string name, bool value)
    {
        var s = Slot(name, AnimatorControllerParameterType.Bool, true);
        if (s >= 0) Write(ref parameters[s], value);
    }

    public void SetBool(int id, bool value)
    {
        var s = Slot(id, AnimatorControllerParameterType.Bool, true);
        if (s >= 0) Write(ref parameters[s], value);
    }

    public bool GetBool(string name)
    {
        var s = Slot(name, AnimatorControllerParameterType.Bool, false);
        return s >= 0 && parameters[s].boolValue;
    }

    public bool GetBool(int id)
    {
        var s = Slot(id, AnimatorControllerParameterType.Bool, false);
        return s >= 0 && parameters[s].boolValue;
    }

    // ---- integers ----

    public void SetInteger(string name, int value)
    {
        var s = Slot(name, AnimatorControllerParameterType.Int, true);
        if (s >= 0) Write(ref parameters[s], value);
    }

    public void SetInteger(int id, int value)
    {
        var s = Slot(id, AnimatorControllerParameterType.Int, true);
        if (s >= 0) Write(ref parameters[s], value);
    }

    public int GetInteger(string name)
    {
        var s = Slot(name, AnimatorControllerParameterType.Int, false);
        return s >= 0 ? parameters[s].intValue : 0;
    }

    public int GetInteger(int id)
    {
        var s = Slot(id, AnimatorControllerParameterType.Int, false);
        return s >= 0 ? parameters[s].intValue : 0;
    }

    // ---- triggers ----

    public void SetTrigger(string name)
    {
        var s = Slot(name, AnimatorControllerParameterType.Trigger, true);
        if (s >= 0) Write(ref parameters[s], true);
    }

    public void SetTrigger(int id)
    {
        var s = Slot(id, AnimatorControllerParameterType.Trigger, true);
        if (s >= 0) Write(ref parameters[s], true);
    }

    public void ResetTrigger(string name)
    {
        var s = Slot(name, AnimatorControllerParameterType.Trigger, false);
        if (s >= 0) Write(ref parameters[s], false);
    }

    public void ResetTrigger(int id)
    {
        var s = Slot(id, AnimatorControllerParameterType.Trigger, false);
        if (s >= 0) Write(ref parameters[s], false);
    }

    /// <summary>True while the trigger is set and nobody has consumed it.</summary>
    public bool IsTriggerSet(string name) => GetBool(name);

    /// <summary>For pose drivers: true once per <see cref="SetTrigger(string)"/>, clearing the trigger.</summary>
    public bool ConsumeTrigger(string name)
    {
        var s = Slot(name, AnimatorControllerParameterType.Trigger, false);
        if (s < 0 || !parameters[s].boolValue) return false;
        Write(ref parameters[s], false);
        return true;
    }

    public bool ConsumeTrigger(int id)
    {
        var s = Slot(id, AnimatorControllerParameterType.Trigger, false);
        if (s < 0 || !parameters[s].boolValue) return false;
        Write(ref parameters[s], false);
        return true;
    }
}
