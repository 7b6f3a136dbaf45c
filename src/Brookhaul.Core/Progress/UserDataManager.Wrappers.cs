/*
 * Maps integer indexes to preference keys and reads or writes the typed value under each key. A
 * typed wrapper's indexer builds the key from its pattern on each access and passes it to the
 * Preferences object given at construction, so the wrappers hold no values themselves. The
 * two-dimensional form stores nothing directly: its indexer returns a row, itself a boolean
 * wrapper, whose own indexer then reaches the value.
 */
using System.Globalization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>Families of preference keys made from one pattern with an integer placeholder, over the preferences they are given.</summary>
public static class UserDataManager
{
    /// <summary>A family of keys made from one pattern with an integer placeholder.</summary>
    public class _Object
    {
        public string key;
        protected readonly Preferences prefs;

        public _Object(Preferences prefs, string key) { this.prefs = prefs; this.key = key; }

        /// <summary>
        /// Invariant formatting keeps the key the same under every system culture. Pattern "a_{0}"
        /// with index 7 gives "a_7"; a pattern without {0} gives one key for all indexes.
        /// </summary>
        public string GetKey(int index) => string.Format(CultureInfo.InvariantCulture, key, index);
    }

    public class _Int : _Object
    {
        /// <summary>
        /// Read on each get, so a change affects later reads; setting a value ignores it.
        /// </summary>
        public int DefaultValue;

        public _Int(Preferences prefs, string key, int defaultValue) : base(prefs, key) { DefaultValue = defaultValue; }

        public int this[int i]
        {
            get => prefs.GetInt(GetKey(i), DefaultValue);
            set => prefs.SetInt(GetKey(i), value);
        }
    }

    public class _Long : _Object
    {
        public long DefaultValue;

        public _Long(Preferences prefs, string key, long defaultValue) : base(prefs, key) { DefaultValue = defaultValue; }

        public long this[int i]
        {
            get => prefs.GetLong(GetKey(i), DefaultValue);
            set => prefs.SetLong(GetKey(i), value);
        }
    }

    public class _Float : _Object
    {
        public float DefaultValue;

        public _Float(Preferences prefs, string key, float defaultValue) : base(prefs, key) { DefaultValue = defaultValue; }

        public float this[int i]
        {
            get => prefs.GetFloat(GetKey(i), DefaultValue);
            set => prefs.SetFloat(GetKey(i), value);
        }
    }

    public class _Bool : _Object
    {
        public bool DefaultValue;

        public _Bool(Preferences prefs, string key, bool defaultValue) : base(prefs, key) { DefaultValue = defaultValue; }

        public bool this[int i]
        {
            get => prefs.GetBool(GetKey(i), DefaultValue);
            set => prefs.SetBool(GetKey(i), value);
        }
    }

    /// <summary>Rows of boolean keys: row j's pattern is this pattern followed by "_" and j in two digits.</summary>
    public class _Bool2D : _Object
    {
        /// <summary>
        /// Number of rows made so far and the number of the next one; it must stay equal to
        /// list.Count.
        /// </summary>
        public int size;
        public List<_Bool> list = [];

        public _Bool2D(Preferences prefs, string key) : base(prefs, key) { }

        public _Bool this[int i]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(i);
                // Fills every gap so that a row's position in the list is its number: asking first
                // for row 3 makes rows 0 to 3.
                while (size <= i)
                {
                    // The placeholder survives for the row to fill: "b_{0}" gives row 3 the
                    // pattern "b_{0}_03", and its index 5 the key "b_5_03".
                    list.Add(new _Bool(prefs, key + "_" + size.ToString("00", CultureInfo.InvariantCulture), false));
                    size++;
                }
                return list[i];
            }
        }
    }
}
