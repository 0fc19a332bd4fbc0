namespace Squishbox.Engine.DI;

/// <summary>Under which types a binding can be resolved.</summary>
internal enum BindingExposure
{
    /// <summary>Only the type named in <c>Bind&lt;T&gt;</c>.</summary>
    Contract,
    InterfacesAndSelf,
    InterfacesOnly,
}
