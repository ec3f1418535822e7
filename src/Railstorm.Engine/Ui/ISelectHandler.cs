namespace Railstorm.Engine.Ui;

/// <summary>Told when its object becomes or stops being the selected one (keyboard focus).</summary>
public interface ISelectHandler
{
    void OnSelect();
    void OnDeselect();
}
