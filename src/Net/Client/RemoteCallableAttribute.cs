namespace CityDrive.Net.Client;

/// <summary>Marks a component method that a remote call may name; no other method can be called from outside.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class RemoteCallableAttribute : Attribute
{
}
