namespace Railstorm.Game;

public enum WeaponShootType
{
    /// <summary>One shot per press.</summary>
    Manual = 0,

    /// <summary>Fires while held.</summary>
    Automatic = 1,

    /// <summary>Charges while held, fires on release.</summary>
    Charge = 2,
}
