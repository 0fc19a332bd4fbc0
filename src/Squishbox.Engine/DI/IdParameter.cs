using Autofac;
using Autofac.Core;

namespace Squishbox.Engine.DI;

/// <summary>Resolves constructor parameters marked with <see cref="IdAttribute"/> by their id.</summary>
internal static class IdParameter
{
    public static readonly Parameter Instance = new ResolvedParameter(
        static (parameter, _) => DiContainer.IdOf(parameter) is not null,
        static (parameter, context) => context.ResolveKeyed(DiContainer.IdOf(parameter)!, parameter.ParameterType));
}
