/// <summary>
/// An unordered collection without duplicates (by identity). Removal moves the last item into the hole;
/// the slots beyond <see cref="Count"/> are spare and reused by later additions.
/// </summary>
public class NoOrderArray<T> where T : class
{
    internal readonly List<T?> arr_;
    internal int num_;

    public NoOrderArray(int capacity = 4)
    {
        arr_ = new List<T?>(capacity);
    }

    public int Count => num_;

    /// <summary>Reading outside 0..Count-1 gives null; writing there does nothing.</summary>
    public T? this[int index]
    {
        get => index >= 0 && index < num_ ? arr_[index] : default;
        set
        {
            if (index >= 0 && index < num_) arr_[index] = value;
        }
    }

    /// <summary>The first live index holding that very object, or -1.</summary>
    public int IndexOf(T? item)
    {
        for (int i = 0; i < num_; i++)
        {
            if (ReferenceEquals(arr_[i], item)) return i;
        }
        return -1;
    }

    public bool Contains(T? item) => IndexOf(item) >= 0;

    public void Add(T item)
    {
        if (!Contains(item)) AddForce(item);
    }

    /// <summary>Appends without the duplicate test, reusing a spare slot when there is one.</summary>
    public void AddForce(T item)
    {
        if (num_ < arr_.Count) arr_[num_] = item;
        else arr_.Add(item);
        num_++;
    }

    public void Remove(T item)
    {
        int index = IndexOf(item);
        if (index >= 0) RemoveAtIndex(index);
    }

    /// <summary>Removes and returns the item at the index, moving the last live item into its place.</summary>
    public T? RemoveAtIndex(int index)
    {
        if (index < 0 || index >= num_) return default;
        num_--;
        var item = arr_[index];
        arr_[index] = arr_[num_];
        arr_[num_] = default;
        return item;
    }

    /// <summary>Forgets every item; the slots keep their old contents until reused.</summary>
    public void Clear(bool trim = false)
    {
        num_ = 0;
    }
}
