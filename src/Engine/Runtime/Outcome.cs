/*
 * States how a run stands; Running is zero, so RunReport.Ended starts false.
 */
namespace Engine.Runtime;

public enum Outcome { Running, Win, Fail }
