/*
 * Integer slot kept on the object itself; implementers start it at -1.
 */
namespace Railstorm.Engine;

internal interface IRenderSetMember
{
    int RenderSlot { get; set; }
}
