namespace Brookhaul.Core.Rules;

/// <summary>The water container of the truck, a source or a destination, with its transfer rules.</summary>
public sealed class WaterStateHolder
{
    public WaterType WaterType;
    public bool IsBoiled;
    public int Max;
    public int Amount;
    public int initAmount;
    public WaterType initWaterType;
    public bool initBoil;

    public WaterStateHolder() { }

    public WaterStateHolder(int max, int initAmount, WaterType waterType, bool boil) => Init(max, initAmount, waterType, boil);

    public WaterStateHolder(WaterStateInfo? info)
    {
        if (info == null) return;
        Max = info.Max;
        Amount = initAmount = info.Amount;
        WaterType = initWaterType = info.WaterType;
        IsBoiled = initBoil = info.IsBoil;
    }

    public void Init(int max, int initAmount, WaterType waterType, bool boil)
    {
        Max = max;
        Amount = this.initAmount = initAmount;
        WaterType = initWaterType = waterType;
        IsBoiled = initBoil = boil;
    }

    public void Reset()
    {
        Amount = initAmount;
        WaterType = initWaterType;
        IsBoiled = initBoil;
    }

    /// <summary>May this holder take water from <paramref name="water"/>? Boiling plays no part.</summary>
    public bool IsMixable(WaterStateHolder water)
    {
        if (Amount == Max || water.Amount <= 0) return false;
        var both = water.WaterType & WaterType;
        return both == water.WaterType || both == WaterType || Amount == 0;
    }

    /// <summary>May this holder, a destination, receive <paramref name="water"/>? Only the very same water.</summary>
    public bool IsAcceptable(WaterStateHolder water) =>
        IsBoiled == water.IsBoiled && Amount != Max && water.Amount > 0 && WaterType == water.WaterType;

    /// <summary>Adds up to <paramref name="num"/> units of <paramref name="water"/>'s kind; returns the units added.</summary>
    public int AddWater(int num, WaterStateHolder water)
    {
        WaterType = Amount == 0 ? water.WaterType : WaterType & water.WaterType;
        int added = Math.Min(num, Max - Amount);
        Amount += added;
        if (added >= 1 && IsBoiled != water.IsBoiled) IsBoiled = true;
        return added;
    }

    /// <summary>Takes up to <paramref name="num"/> units; an emptied holder loses its boiled flag but keeps its colour.</summary>
    public int SubWater(int num)
    {
        int before = Amount;
        int taken = Math.Min(num, Amount);
        Amount -= taken;
        if (taken == before) IsBoiled = false;
        return taken;
    }

    public void Boilwater() => IsBoiled = true;
    public void WashWater() => IsBoiled = false;

    public bool IsSameState(WaterStateHolder other)
    {
        if (Amount == 0 && other.Amount == 0) return true;
        return Amount == other.Amount && WaterType == other.WaterType && IsBoiled == other.IsBoiled;
    }

    public WaterStateInfo GenerateInfo() => new() { Max = Max, Amount = Amount, IsBoil = IsBoiled, WaterType = WaterType };
}
