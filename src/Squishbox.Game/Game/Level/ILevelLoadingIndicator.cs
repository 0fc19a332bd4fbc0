namespace Game.Level;

/// <summary>What the level loader shows while the toy loads: the play screen's loading indicator when there is one.</summary>
public interface ILevelLoadingIndicator
{
    void Show();

    void Hide();
}
