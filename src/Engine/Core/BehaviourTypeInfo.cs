/*
 * Works out by reflection which engine callbacks a behaviour type overrides, and its execution
 * order. Callers enter through Get, which looks in a process-wide cache and runs the private
 * constructor on a miss. The constructor sets one flag per overridden callback; nothing changes
 * afterwards, so Has can answer without reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace DeadshotOps.Engine;

[Flags]
internal enum Callbacks
{
    None = 0,
    Start = 1 << 0,
    Update = 1 << 1,
    LateUpdate = 1 << 2,
    FixedUpdate = 1 << 3,
    OnGUI = 1 << 4,
    TriggerEnter = 1 << 5,
    TriggerStay = 1 << 6,
    TriggerExit = 1 << 7,
    CollisionEnter = 1 << 8,
    CollisionStay = 1 << 9,
    CollisionExit = 1 << 10,
}

/// <summary>What a behaviour type overrides, read once per type so the frame loop calls only those.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public Callbacks callbacks { get; private set; }
    public readonly int order;

    private BehaviourTypeInfo(Type type)
    {
        order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        Check(type, "Start", Callbacks.Start);
        Check(type, "Update", Callbacks.Update);
        Check(type, "LateUpdate", Callbacks.LateUpdate);
        Check(type, "FixedUpdate", Callbacks.FixedUpdate);
        Check(type, "OnGUI", Callbacks.OnGUI);
        Check(type, "OnTriggerEnter", Callbacks.TriggerEnter);
        Check(type, "OnTriggerStay", Callbacks.TriggerStay);
        Check(type, "OnTriggerExit", Callbacks.TriggerExit);
        Check(type, "OnCollisionEnter", Callbacks.CollisionEnter);
        Check(type, "OnCollisionStay", Callbacks.CollisionStay);
        Check(type, "OnCollisionExit", Callbacks.CollisionExit);

        // Climbs from t and stops short of Behaviour, whose own declarations are not overrides. If
        // A overrides Update and B derives from A, nothing matches on B, A matches, and B's info
        // gets Update (2).
        void Check(Type t, string method, Callbacks flag)
        {
            for (var c = t; c != null && c != typeof(Behaviour); c = c.BaseType)
            {
                foreach (var m in c.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // The base definition test turns away a method that only shares the name, such
                    // as a virtual overload first declared in a subclass.
                    if (m.Name == method && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    {
                        callbacks |= flag;
                        return;
                    }
                }
            }
        }
    }

    /// <summary>
    /// True when any one of the given bits is set; None gives false.
    /// </summary>
    public bool Has(Callbacks c) => (callbacks & c) != 0;

    public static BehaviourTypeInfo Get(Type t) => Cache.GetOrAdd(t, static type => new BehaviourTypeInfo(type));
}
