using Korvane.Meta.Save;

namespace Korvane.Meta.Resources;

/// <summary>
/// The coin balance (the save document's <c>coins</c>). Every change is saved at once and put
/// back when the save fails; <see cref="CoinsChanged"/> is raised only after a good save.
/// </summary>
public sealed class GameResourceService
{
    private SaveLoadService? saveService;

    /// <summary>Raised with the new balance after a saved change.</summary>
    public event Action<int>? CoinsChanged;

    public int Coins => Document().coins;

    public void Initialize(SaveLoadService saveService)
    {
        ArgumentNullException.ThrowIfNull(saveService);
        this.saveService = saveService;
    }

    public bool IsEnoughCoins(int amount)
    {
        var coins = Coins;
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        return coins >= amount;
    }

    public void AddCoins(int amount)
    {
        RequireSave();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        var previous = AddCoinsWithoutSave(amount);
        SaveOrRestore(previous);
        PublishCoinsChanged();
    }

    /// <summary>False, with nothing changed, when the balance is short. A spend of 0 succeeds without saving.</summary>
    public bool TrySpendCoins(int amount)
    {
        RequireSave();
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        if (amount == 0)
        {
            return true;
        }

        if (!TrySpendCoinsWithoutSave(amount, out var previous))
        {
            return false;
        }

        SaveOrRestore(previous);
        PublishCoinsChanged();
        return true;
    }

    /// <summary>Adds to the balance in memory only, for a service that saves the change with its own; returns the old balance.</summary>
    public int AddCoinsWithoutSave(int amount)
    {
        var document = Document();
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        var previous = document.coins;
        document.coins = checked(previous + amount);
        return previous;
    }

    /// <summary>Spends in memory only; false, with nothing changed, when the balance is short.</summary>
    public bool TrySpendCoinsWithoutSave(int amount, out int previousCoins)
    {
        var document = Document();
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        previousCoins = document.coins;
        if (previousCoins < amount)
        {
            return false;
        }

        document.coins = previousCoins - amount;
        return true;
    }

    /// <summary>Puts back the balance that a failed joint save had changed.</summary>
    public void RestoreCoinsWithoutSave(int amount) => Document().coins = amount;

    public void PublishCoinsChanged() => CoinsChanged?.Invoke(Coins);

    private SaveLoadService RequireSave() =>
        saveService ?? throw new InvalidOperationException("GameResourceService must be initialized before use.");

    private PlayerSaveData Document() => RequireSave().Data;

    private void SaveOrRestore(int previousCoins)
    {
        try
        {
            RequireSave().Save();
        }
        catch
        {
            RestoreCoinsWithoutSave(previousCoins);
            throw;
        }
    }
}
