namespace Services.Offers.Features;

/// <summary>Applies one kind of offer feature.</summary>
public interface IFeatureApplier
{
    /// <summary>The feature's preset value; the factory passes its text.</summary>
    void SetValue(object? value);

    Task Apply();
}
