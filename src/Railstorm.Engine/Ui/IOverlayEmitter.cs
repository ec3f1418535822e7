namespace Railstorm.Engine.Ui;

/// <summary>Draws on top of its object's children (the caret of a text field).</summary>
internal interface IOverlayEmitter
{
    void EmitOverlay(UiDrawList list, in UiDrawContext context);
}
