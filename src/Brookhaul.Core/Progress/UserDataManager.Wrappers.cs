/*
 * Lets a family of numbered preferences be read and written like an array. An indexer turns its
 * integer into a full key through GetKey, then calls the static getter or setter of
 * UserDataManager for its type. The wrappers hold the key pattern and the default, not the values,
 * and the default is passed along on reads only.
 */
using System.Globalization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

public static partial class UserDataManager
{
    /// <summary>A family of keys made from one pattern with an integer placeholder.</summary>
    public class _Object
    {
        public string key;

        public _Object(string key) { this.key = key; }

        /// <summary>
        /// The index fills the placeholder: "Level_{0}" with 7 gives "Level_7". A pattern without a
        /// placeholder gives one shared key for every index.
        /// </summary>
        public string GetKey(int index) => string.Format(CultureInfo.InvariantCulture, key, index);
    }

    public class _Int : _Object
    {
        public int DefaultValue;

        public _Int(string key, int defaultValue) : base(key) { DefaultValue = defaultValue; }

        public int this[int i]
        {
            get => GetInt(GetKey(i), DefaultValue);
            set => SetInt(GetKey(i), value);
        }
    }

    public class _Long : _Object
    {
        public long DefaultValue;

        public _Long(string key, long defaultValue) : base(key) { DefaultValue = defaultValue; }

        public long this[int i]
        {
            get => GetLong(GetKey(i), DefaultValue);
            set => SetLong(GetKey(i), value);
        }
    }

    public class _Float : _Object
    {
        public float DefaultValue;

        public _Float(string key, float defaultValue) : base(key) { DefaultValue = defaultValue; }

        public float this[int i]
        {
            get => GetFloat(GetKey(i), DefaultValue);
            set => SetFloat(GetKey(i), value);
        }
    }

    public class _Bool : _Object
    {
        public bool DefaultValue;

        public _Bool(string key, bool defaultValue) : base(key) { DefaultValue = defaultValue; }

        public bool this[int i]
        {
            get => GetBool(GetKey(i), DefaultValue);
            set => SetBool(GetKey(i), value);
        }
    }

    /// <summary>Rows of boolean keys: row j's pattern is this pattern followed by "_" and j in two digits.</summary>
    public class _Bool2D : _Object
    {
        /// <summary>
        /// Equals list.Count and is also the number of the next row to make, so the two must change
        /// together.
        /// </summary>
        public int size;
        public List<_Bool> list = [];

        public _Bool2D(string key) : base(key) { }

        public _Bool this[int i]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(i);
                // Rows are made in order up to i because list is indexed by row number. With the
                // pattern "A_{0}", row 3 gets "A_{0}_03", so [3][5] uses the key "A_5_03".
                while (size <= i)
                {
                    list.Add(new _Bool(key + "_" + size.ToString("00", CultureInfo.InvariantCulture), false));
                    size++;
                }
                return list[i];
            }
        }
    }
}
