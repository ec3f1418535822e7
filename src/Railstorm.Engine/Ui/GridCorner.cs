/*
 * Names one corner of a grid; an unset field holds UpperLeft, the zero value.
 */
namespace Railstorm.Engine.Ui;

public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}
