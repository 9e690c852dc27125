namespace Tidemech.Platform.Physics;

/// <summary>
/// An in-place sort over a span with a struct comparer. The framework's sorts turn the comparer
/// into a delegate on every call, which would be the only allocation of a physics step.
/// </summary>
internal static class SpanSort
{
    public static void Sort<T, TComparer>(Span<T> items, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        while (items.Length > 16)
        {
            int last = items.Length - 1;
            int mid = last / 2;
            if (comparer.Compare(items[mid], items[0]) < 0)
            {
                (items[mid], items[0]) = (items[0], items[mid]);
            }

            if (comparer.Compare(items[last], items[0]) < 0)
            {
                (items[last], items[0]) = (items[0], items[last]);
            }

            if (comparer.Compare(items[last], items[mid]) < 0)
            {
                (items[last], items[mid]) = (items[mid], items[last]);
            }

            T pivot = items[mid];
            int i = 0;
            int j = last;
            while (i <= j)
            {
                while (comparer.Compare(items[i], pivot) < 0)
                {
                    i++;
                }

                while (comparer.Compare(items[j], pivot) > 0)
                {
                    j--;
                }

                if (i <= j)
                {
                    (items[i], items[j]) = (items[j], items[i]);
                    i++;
                    j--;
                }
            }

            // Recurse into the smaller side, loop on the larger: the stack stays logarithmic.
            if (j + 1 < items.Length - i)
            {
                Sort(items[..(j + 1)], comparer);
                items = items[i..];
            }
            else
            {
                Sort(items[i..], comparer);
                items = items[..(j + 1)];
            }
        }

        for (int k = 1; k < items.Length; k++)
        {
            T value = items[k];
            int at = k - 1;
            while (at >= 0 && comparer.Compare(items[at], value) > 0)
            {
                items[at + 1] = items[at];
                at--;
            }

            items[at + 1] = value;
        }
    }
}
