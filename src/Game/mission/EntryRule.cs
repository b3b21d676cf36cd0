namespace Curbside.Game.Mission;

/// <summary>Which way a level lets the vehicle into its bay: nose first, backing in, or either.</summary>
public enum EntryRule { Either, Forward, Reverse }
