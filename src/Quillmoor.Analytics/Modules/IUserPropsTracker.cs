namespace Quillmoor.Analytics.Modules;

/// <summary>A module that takes user properties from the hub.</summary>
public interface IUserPropsTracker
{
    /// <summary>Sets one property; <paramref name="value"/> is of one of the <see cref="ParameterKind"/>s.</summary>
    void SetUserProperty(string name, object value);
}
