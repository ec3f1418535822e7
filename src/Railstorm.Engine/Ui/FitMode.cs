/*
 * Offers two sizing choices, with Unconstrained as the enum's default value.
 */
namespace Railstorm.Engine.Ui;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
