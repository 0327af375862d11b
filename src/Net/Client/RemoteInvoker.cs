/*
 * Delivers a remote call to one object by walking its components and asking each type's
 * RemoteMethodTable for a method that fits the name and arguments. Failures end in a log line
 * instead of an exception for an unmatched call, and Ignore holds that logging so that a caller's
 * LogBudget can limit it.
 */
using System.Reflection;
using CityDrive.Engine.Core;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;

namespace CityDrive.Net.Client;

/// <summary>Runs a call on the components of a view's object: only methods marked remote-callable, with matching arguments.</summary>
internal static class RemoteInvoker
{
    /// <summary>Invokes every matching method; a call that names none is logged and ignored.</summary>
    public static void Invoke(NetworkView view, string method, object[] args, Logger log, LogBudget? budget, object source)
    {
        SceneObject target = view.SceneObject;
        bool named = false;
        bool invoked = false;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            Component component = target.GetComponent(i);
            // A method run earlier in this loop may have destroyed a later component, so the check
            // is made on each pass.
            if (component.IsDestroyed)
            {
                continue;
            }

            RemoteMethodTable table = RemoteMethodTable.For(component.GetType());
            if (!table.HasName(method))
            {
                continue;
            }

            // Kept apart from invoked so the log can tell a wrong argument list from an unknown
            // name.
            named = true;
            MethodInfo? match = table.Find(method, args);
            if (match is null)
            {
                continue;
            }

            invoked = true;
            try
            {
                match.Invoke(component, args);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the method threw; the inner exception is logged against
                // its component and the loop goes on to the next one.
                log.Exception(e.InnerException ?? e, component);
            }
        }

        if (!invoked)
        {
            string reason = named
                ? $"no remote-callable {method} takes ({ArgumentTypes(args)})"
                : $"no remote-callable method {method} on \"{NetworkText.ForLog(target.Name)}\"";
            Ignore(log, budget, source, $"ignored remote call {method} for view {view.ViewId}: {reason}");
        }
    }

    public static void Ignore(Logger log, LogBudget? budget, object source, string message)
    {
        // Without a budget the line is always written; with one, a null line means nothing is
        // logged.
        string? line = budget is null ? $"{source}: {message}" : budget.Line(source, message);
        if (line is not null)
        {
            log.Warning(line, "room client");
        }
    }

    private static string ArgumentTypes(object[] args)
    {
        var names = new string[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            // For an int and a string, the reason lists two type names joined by a comma, not the
            // values.
            names[i] = CallArguments.TypeName(args[i]);
        }

        return string.Join(", ", names);
    }
}
