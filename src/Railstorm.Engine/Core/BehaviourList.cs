/*
 * Keeps behaviours in the order they were added and calls them one by one. Each member's index is
 * stored through the slot delegates, so Add can spot duplicates and Remove needs no search.
 * Removing during a walk only empties the entry; Compact closes the gaps once no walk, nested ones
 * included, is running.
 */
namespace Railstorm.Engine;

/// <summary>An ordered set of behaviours that is safe to change while it is being walked: removals leave a hole until the walk ends.</summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private readonly Func<Behaviour, int> _getSlot;
    private readonly Action<Behaviour, int> _setSlot;
    private int _walking;

    public BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (_getSlot(b) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        _setSlot(b, _count);
        _count++;
    }

    public void Remove(Behaviour b)
    {
        int slot = _getSlot(b);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(b, -1);
        _holes++;
        // Compacting mid-walk would move later members down past the walker's index, and some
        // would be skipped.
        if (_walking == 0) Compact();
    }

    /// <summary>Calls <paramref name="call"/> on each member present when the walk began and still present when reached.</summary>
    public void ForEach(Action<Behaviour> call, Runtime runtime, string phase)
    {
        var probe = runtime.Probe;
        _walking++;
        // Fixed here, so members added during the walk wait for the next one. The array is read
        // afresh each time because Add may replace it.
        int count = _count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = _items[i];
                if (b is null || !b.Started) continue;
                probe?.Enter(phase, b);
                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    // One failing behaviour is reported and the rest still run.
                    runtime.ReportException(e, b);
                }
                finally
                {
                    probe?.Exit();
                }
            }
        }
        finally
        {
            _walking--;
        }
        if (_walking == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            if (write != read)
            {
                _items[write] = b;
                // The slot must follow the move, or a later Remove would empty another member's
                // entry: in [A, hole, C], C goes from 2 to 1.
                _setSlot(b, write);
            }
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
