using Velmo.Core.Data;
using Velmo.Core.LevelLoop;

namespace Velmo.LevelLoop;

/// <summary>The level-loop states in designer order; the first is where the loop starts.</summary>
public class LevelLoopStateDB : Database<LevelLoopStateDB, State>
{
}
