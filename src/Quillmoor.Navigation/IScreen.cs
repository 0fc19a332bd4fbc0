namespace Quillmoor.Navigation;

/// <summary>A screen's show and hide transitions; each calls its callback once it has finished.</summary>
public interface IScreen
{
    void OnAppear(Action? onComplete);

    void OnDisappear(Action? onComplete);
}
