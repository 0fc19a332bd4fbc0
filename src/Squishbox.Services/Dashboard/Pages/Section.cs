namespace Squishbox.Services.Dashboard.Pages;

/// <summary>The dashboard's sections, in the order of its navigation.</summary>
public enum Section
{
    Overview,
    Events,
    Config,
    Experiments,
}
