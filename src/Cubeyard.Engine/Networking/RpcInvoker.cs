/*
 * Runs a call, given by method name, on the components of one object. Invoke looks up each
 * component's candidates in a static cache that MethodsOf fills by reflection once a type is first
 * seen, then lets Fit build the argument array, and runs the first candidate that fits.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;

namespace Cubeyard.Engine.Networking;

/// <summary>Finds and runs the remote-callable methods of an object's components, checking argument types first.</summary>
internal static class RpcInvoker
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> methodsByType = new();

    private static Dictionary<string, MethodInfo[]> MethodsOf(Type type) => methodsByType.GetOrAdd(type, static t =>
    {
        var found = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        // Climbs the base types itself because reflection does not return inherited private
        // methods; derived methods therefore come first in each list and are tried first.
        for (Type? k = t; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (MethodInfo m in k.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.IsDefined(typeof(RemoteCallableAttribute), false) && !m.IsGenericMethodDefinition)
                {
                    if (!found.TryGetValue(m.Name, out var list)) found[m.Name] = list = new List<MethodInfo>();
                    // An override shares its base definition with the method it overrides, so only
                    // the most derived one is listed; overloads all stay.
                    if (!list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition())) list.Add(m);
                }
        return found.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal);
    });

    /// <summary>Runs the call on every component of the object that has a matching method; false when none matched.</summary>
    public static bool Invoke(GameObject target, string method, object?[] args, NetworkMessageInfo info)
    {
        bool ran = false;
        foreach (Component c in target.GetComponents<Component>())
        {
            if (!MethodsOf(c.GetType()).TryGetValue(method, out MethodInfo[]? candidates)) continue;
            foreach (MethodInfo m in candidates)
            {
                object?[]? call = Fit(m, args, info);
                if (call is null) continue;
                ran = true;
                // An exception inside the called method is logged and the next component still
                // runs; the call counts as matched.
                try { m.Invoke(c, call); }
                catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
                // At most one overload runs per component.
                break;
            }
        }
        return ran;
    }

    private static object?[]? Fit(MethodInfo m, object?[] args, NetworkMessageInfo info)
    {
        ParameterInfo[] ps = m.GetParameters();
        bool wantsInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(NetworkMessageInfo);
        // The trailing info parameter is not counted: a method taking (int, NetworkMessageInfo)
        // has two parameters but declares one, so it needs exactly one argument.
        int declared = wantsInfo ? ps.Length - 1 : ps.Length;
        if (declared != args.Length) return null;
        var call = new object?[ps.Length];
        for (int i = 0; i < declared; i++)
        {
            if (!ValueConversion.TryFit(args[i], ps[i].ParameterType, out object? fitted)) return null;
            call[i] = fitted;
        }
        if (wantsInfo) call[^1] = info;
        return call;
    }
}
