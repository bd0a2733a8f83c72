using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Ridgeline.Platform;

/// <summary>
/// Named messages: finds the methods of a name on a component type once, compiles a call for each and
/// keeps them, so sending a message in play costs a dictionary look-up and a delegate call.
/// </summary>
internal static class MessageCache
{
    internal sealed class Receiver
    {
        public required string TypeName;
        public required string Method;
        public Type? ParamType;              // null: no parameter
        public Action<Component>? Call0;
        public Action<Component, object?>? Call1;
        public Func<Component, object?, object?>? CallRet;  // used for routines started by name
    }

    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();

    public static Receiver[] Lookup(Type type, string method) => Cache.GetOrAdd((type, method), Build);

    /// <summary>Every method of a type that a message can call, by name, found in one pass per type.</summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, (MethodInfo method, Type? param)[]>> Candidates = new();

    /// <summary>
    /// Finds the type's message receivers now (a behaviour's type when its first copy is made, as a
    /// scene loads), so that the first message sent to it in play, whether it has that method or not,
    /// looks it up instead of searching the type.
    /// </summary>
    public static void Prepare(Type type) => Candidates.GetOrAdd(type, FindCandidates);

    private static Dictionary<string, (MethodInfo, Type?)[]> FindCandidates(Type type)
    {
        var byName = new Dictionary<string, List<(MethodInfo, Type?)>>(StringComparer.Ordinal);
        var seen = new HashSet<(string, string)>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition || m.IsSpecialName) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1 || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].IsOut))) continue;
                // an override is found once, on the most derived type
                var sig = ps.Length == 0 ? "" : ps[0].ParameterType.FullName ?? ps[0].ParameterType.Name;
                if (m.IsVirtual && !seen.Add((m.Name, sig))) continue;
                if (!m.IsVirtual) seen.Add((m.Name, sig));
                if (!byName.TryGetValue(m.Name, out var list)) byName[m.Name] = list = new List<(MethodInfo, Type?)>(1);
                list.Add((m, ps.Length == 0 ? null : ps[0].ParameterType));
            }
        }
        var result = new Dictionary<string, (MethodInfo, Type?)[]>(byName.Count, StringComparer.Ordinal);
        foreach (var (name, list) in byName) result[name] = list.ToArray();
        return result;
    }

    private static Receiver[] Build((Type type, string method) key)
    {
        if (!Candidates.GetOrAdd(key.type, FindCandidates).TryGetValue(key.method, out var methods)) return Array.Empty<Receiver>();
        var found = new Receiver[methods.Length];
        for (int i = 0; i < methods.Length; i++) found[i] = Compile(key.type, methods[i].method, methods[i].param);
        return found;
    }

    /// <summary>
    /// Binds the method to typed delegates and wraps them for any component: a delegate is made in
    /// microseconds, where compiling an expression took about a millisecond, a hitch whenever a message
    /// was first sent in play. A virtual method is called on the receiver's own override.
    /// </summary>
    private static Receiver Compile(Type owner, MethodInfo m, Type? param)
    {
        var r = new Receiver { TypeName = owner.Name, Method = m.Name, ParamType = param };
        bool returns = m.ReturnType != typeof(void);
        string helper = (param is null ? "Bind0" : "Bind1") + (returns ? "Ret" : "");
        var types = new List<Type> { m.DeclaringType! };
        if (param is not null) types.Add(param);
        if (returns) types.Add(m.ReturnType);
        typeof(MessageCache).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(types.ToArray())
            .Invoke(null, new object[] { m, r });
        return r;
    }

    private static void Bind0<T>(MethodInfo m, Receiver r) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        r.Call0 = c => d((T)(object)c);
        r.CallRet = (c, _) => { d((T)(object)c); return null; };
    }

    private static void Bind0Ret<T, TResult>(MethodInfo m, Receiver r) where T : class
    {
        var d = m.CreateDelegate<Func<T, TResult>>();
        r.Call0 = c => d((T)(object)c);
        r.CallRet = (c, _) => d((T)(object)c);
    }

    private static void Bind1<T, TArg>(MethodInfo m, Receiver r) where T : class
    {
        var d = m.CreateDelegate<Action<T, TArg>>();
        r.Call1 = (c, a) => d((T)(object)c, (TArg)a!);
        r.CallRet = (c, a) => { d((T)(object)c, (TArg)a!); return null; };
    }

    private static void Bind1Ret<T, TArg, TResult>(MethodInfo m, Receiver r) where T : class
    {
        var d = m.CreateDelegate<Func<T, TArg, TResult>>();
        r.Call1 = (c, a) => d((T)(object)c, (TArg)a!);
        r.CallRet = (c, a) => d((T)(object)c, (TArg)a!);
    }

    /// <summary>Delivers the message to every behaviour of the object; returns how many methods ran.</summary>
    public static int Deliver(GameObject go, string method, object? value)
    {
        int count = 0;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not Behaviour || c._destroyed) continue;
            count += DeliverTo(c, method, value);
            if (comps.Count <= i) break; // the receiver removed components
        }
        return count;
    }

    public static int DeliverTo(Component c, string method, object? value)
    {
        var receivers = Lookup(c.GetType(), method);
        if (receivers.Length == 0) return 0;
        var pick = Choose(receivers, value);
        if (pick is null)
        {
            Debug.LogError($"Failed to call function {method} of class {c.GetType().Name}: {(value is null ? "no argument given" : "argument of type " + value.GetType().Name)} does not fit");
            return 0;
        }
        var prof = c._gameObject?._world.Allocations;
        prof?.Begin();
        try
        {
            if (pick.ParamType is null) pick.Call0!(c);
            else pick.Call1!(c, Convert(value, pick.ParamType));
        }
        catch (Exception e)
        {
            World.ReportException(c, method, e);
        }
        prof?.End(c.GetType(), method);
        return 1;
    }

    private static Receiver? Choose(Receiver[] rs, object? value)
    {
        Receiver? none = null;
        foreach (var r in rs)
        {
            if (r.ParamType is null) { none ??= r; continue; }
            if (value is null) { if (!r.ParamType.IsValueType) return r; continue; }
            if (Fits(value, r.ParamType)) return r;
        }
        return none;
    }

    private static bool Fits(object value, Type p)
    {
        if (p.IsInstanceOfType(value)) return true;
        return IsNumeric(value.GetType()) && IsNumeric(p);
    }

    private static bool IsNumeric(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) ||
        t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(decimal);

    /// <summary>Numbers convert between kinds; a fraction passed to a whole-number parameter is truncated.</summary>
    private static object? Convert(object? value, Type p)
    {
        if (value is null || p.IsInstanceOfType(value)) return value;
        double d = System.Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        if (p == typeof(float)) return (float)d;
        if (p == typeof(double)) return d;
        if (p == typeof(int)) return (int)d;
        if (p == typeof(long)) return (long)d;
        if (p == typeof(short)) return (short)d;
        if (p == typeof(byte)) return (byte)d;
        if (p == typeof(uint)) return (uint)d;
        if (p == typeof(decimal)) return (decimal)d;
        return value;
    }

    /// <summary>Calls a routine method by name and returns its enumerator, or null.</summary>
    public static IEnumerator? InvokeRoutine(Component c, string method, object? value)
    {
        foreach (var r in Lookup(c.GetType(), method))
        {
            if (r.ParamType is null && value is not null) continue;
            if (r.ParamType is not null && (value is null ? r.ParamType.IsValueType : !Fits(value, r.ParamType))) continue;
            return r.CallRet!(c, r.ParamType is null ? null : Convert(value, r.ParamType)) as IEnumerator;
        }
        return null;
    }

    /// <summary>Calls a method without arguments by name (delayed calls); false when there is none.</summary>
    public static bool InvokeNoArg(Component c, string method)
    {
        foreach (var r in Lookup(c.GetType(), method))
        {
            if (r.ParamType is not null) continue;
            try { r.Call0!(c); }
            catch (Exception e) { World.ReportException(c, method, e); }
            return true;
        }
        return false;
    }
}
