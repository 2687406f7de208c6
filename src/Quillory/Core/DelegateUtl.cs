namespace Quillory;

// The event types of the game. Events are fields named On…; raising one nobody listens to does
// nothing (callers use ?.Invoke()).
public delegate void NoArgsEvent();
public delegate void FloatChangedEvent(float prev, float next);
public delegate void IntChangedEvent(int prev, int next);
public delegate void IntEvent(int value);
public delegate void LongEvent(long value);
public delegate void GridPieceEvent(GridPiece piece);
public delegate void LivingGridPieceEvent(LivingGridPiece piece);
public delegate void SkillConfigChangedEvent(SkillConfig? prev, SkillConfig? next);
public delegate void SkillInstanceEvent(SkillInstance inst);
public delegate void PassiveInstanceEvent(PassiveInstance inst);
