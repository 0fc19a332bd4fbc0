namespace Squishbox.Engine.DI;

/// <summary>Where a binding's instance comes from.</summary>
internal enum BindingSource
{
    Type,
    Instance,
    Method,
    SubContainer,
}
