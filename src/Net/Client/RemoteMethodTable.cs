/*
 * Finds by reflection the instance methods marked with RemoteCallableAttribute on a type and its
 * base types, then picks one by name and argument types. For hands out a type's cached table, and
 * the private constructor fills it, first in lists that can grow and then in fixed arrays. After
 * construction HasName and Find only read, so threads can share a table without a lock.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CityDrive.Net.Client;

/// <summary>
/// The methods of one component type that a remote call may name, found once per type (engines
/// running side by side share the table). Overloads are told apart by their parameter types.
/// </summary>
internal sealed class RemoteMethodTable
{
    private static readonly ConcurrentDictionary<Type, RemoteMethodTable> Tables = new();
    private static readonly Func<Type, RemoteMethodTable> Build = type => new RemoteMethodTable(type);

    private readonly Dictionary<string, (MethodInfo Method, Type[] Parameters)[]> _methods = new(StringComparer.Ordinal);

    private RemoteMethodTable(Type type)
    {
        var byName = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // DeclaredOnly with a walk up the base types also reaches private methods of base classes,
        // which GetMethods on the derived type would leave out. Going from derived to base is what
        // lets IsOverriddenIn see an override before the method it overrides.
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            foreach (MethodInfo method in t.GetMethods(flags))
            {
                // With inherit: true an override counts even if only the base method carries the
                // attribute. Open generic methods are left out because reflection cannot invoke
                // them without type arguments.
                if (method.IsDefined(typeof(RemoteCallableAttribute), inherit: true) && !method.ContainsGenericParameters
                    && !IsOverriddenIn(byName, method))
                {
                    if (!byName.TryGetValue(method.Name, out List<MethodInfo>? list))
                    {
                        list = new List<MethodInfo>();
                        byName[method.Name] = list;
                    }

                    list.Add(method);
                }
            }
        }

        foreach (KeyValuePair<string, List<MethodInfo>> pair in byName)
        {
            var entries = new (MethodInfo, Type[])[pair.Value.Count];
            for (int i = 0; i < entries.Length; i++)
            {
                MethodInfo method = pair.Value[i];
                entries[i] = (method, Array.ConvertAll(method.GetParameters(), p => p.ParameterType));
            }

            _methods[pair.Key] = entries;
        }
    }

    /// <summary>
    /// Two threads asking at once may both run Build, but GetOrAdd stores one table and returns
    /// that one to both.
    /// </summary>
    public static RemoteMethodTable For(Type type) => Tables.GetOrAdd(type, Build);

    public bool HasName(string name) => _methods.ContainsKey(name);

    /// <summary>The remote-callable method of that name whose parameters take exactly these arguments.</summary>
    public MethodInfo? Find(string name, object[] args)
    {
        if (!_methods.TryGetValue(name, out (MethodInfo Method, Type[] Parameters)[]? candidates))
        {
            return null;
        }

        // Candidates stand derived first, so a method that hides a base method with the same
        // parameters wins.
        for (int i = 0; i < candidates.Length; i++)
        {
            if (Accepts(candidates[i].Parameters, args))
            {
                return candidates[i].Method;
            }
        }

        return null;
    }

    private static bool Accepts(Type[] parameters, object[] args)
    {
        if (parameters.Length != args.Length)
        {
            return false;
        }

        for (int i = 0; i < parameters.Length; i++)
        {
            // Types must be identical, with no conversion or base type match: an int argument fits
            // an int parameter but not a long or object one. Arguments must not be null, since
            // their runtime type is read.
            if (parameters[i] != args[i].GetType())
            {
                return false;
            }
        }

        return true;
    }

    // A virtual method marked in a base class and overridden below is found once, as the override.
    private static bool IsOverriddenIn(Dictionary<string, List<MethodInfo>> found, MethodInfo method)
    {
        if (!found.TryGetValue(method.Name, out List<MethodInfo>? list))
        {
            return false;
        }

        // An override and the method it overrides share one base definition, while overloads and
        // hiding methods have their own and stay in the list.
        MethodInfo baseDefinition = method.GetBaseDefinition();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].GetBaseDefinition() == baseDefinition)
            {
                return true;
            }
        }

        return false;
    }
}
