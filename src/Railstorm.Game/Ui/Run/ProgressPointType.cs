/*
 * Lists the marker kinds that ProgressPointUI.Init turns into size, picture and colour.
 */
namespace Railstorm.Game;

public enum ProgressPointType
{
    Start = 0,
    Station = 1,
    Boss = 2,
}
