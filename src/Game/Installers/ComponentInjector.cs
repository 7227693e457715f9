using System.Collections.Concurrent;
using System.Reflection;
using AnvilRider.Platform.Core;
using Autofac;
using Autofac.Features.AttributeFilters;

namespace AnvilRider.Game.Installers;

/// <summary>
/// Gives scene components their services: each component's <c>Construct</c> method is called with
/// parameters resolved from a scope (a <see cref="KeyFilterAttribute"/> on a parameter picks a keyed
/// binding). The composition calls it while activation is held, so it runs before the creation step.
/// </summary>
public static class ComponentInjector
{
    public const string INJECT_METHOD = "Construct";

    private static readonly ConcurrentDictionary<Type, MethodInfo?> Methods = new();

    /// <summary>Injects every component of the object and its children, inactive ones included.</summary>
    public static void InjectHierarchy(GameObject root, IComponentContext scope)
    {
        var components = new List<Component>();
        root.GetComponentsInChildren(components, includeInactive: true);
        foreach (var component in components) Inject(component, scope);
    }

    public static void Inject(Component component, IComponentContext scope)
    {
        var method = Methods.GetOrAdd(component.GetType(), FindMethod);
        if (method == null) return;
        var parameters = method.GetParameters();
        var arguments = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            var key = parameter.GetCustomAttribute<KeyFilterAttribute>();
            try
            {
                arguments[i] = key != null
                    ? scope.ResolveKeyed(key.Key, parameter.ParameterType)
                    : scope.Resolve(parameter.ParameterType);
            }
            catch (Autofac.Core.DependencyResolutionException e)
            {
                throw new InvalidOperationException(
                    $"Cannot construct {component.GetType().Name} on '{component.GameObject.Name}': parameter '{parameter.Name}' ({parameter.ParameterType.Name}) has no binding.", e);
            }
        }
        method.Invoke(component, arguments);
    }

    private static MethodInfo? FindMethod(Type type)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(INJECT_METHOD, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (method != null) return method;
        }
        return null;
    }

    /// <summary>A new, scene-independent object carrying one component, injected before it is created.</summary>
    public static T CreateOnNewObject<T>(World world, string name, IComponentContext scope) where T : Behaviour, new()
    {
        world.HoldActivation();
        try
        {
            var gameObject = world.CreateObject(name);
            world.KeepAcrossScenes(gameObject);
            var component = gameObject.AddComponent<T>();
            Inject(component, scope);
            return component;
        }
        finally
        {
            world.ReleaseActivation();
        }
    }

    /// <summary>A copy of a template, injected before its components are created.</summary>
    public static GameObject Instantiate(World world, Template template, IComponentContext scope, Transform? parent = null) =>
        world.Instantiate(template, parent, copy => InjectHierarchy(copy, scope));
}
