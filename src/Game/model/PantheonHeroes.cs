namespace Game.Model;

/// <summary>
/// The hero each pantheon brings, by pantheon id. The client holds it itself: a player who has
/// chosen a pantheon never asks for the pantheon list, yet the village needs the hero. The master
/// data's pantheons carry the same mapping, and the development server checks them against its own
/// copy (DevServer.Master.FixedKinds.HeroOfPantheon).
/// </summary>
public static class PantheonHeroes
{
    private static readonly int[] HeroOfPantheon = [8, 7, 6, 1, 2, 4, 5, 3, 9];

    /// <summary>The pantheons the game has, ids 1 to this count.</summary>
    public static int Count => HeroOfPantheon.Length;

    /// <summary>The hero id of a pantheon; -1 for an unknown pantheon.</summary>
    public static int HeroOf(int idPantheon) =>
        idPantheon >= 1 && idPantheon <= HeroOfPantheon.Length ? HeroOfPantheon[idPantheon - 1] : -1;
}
