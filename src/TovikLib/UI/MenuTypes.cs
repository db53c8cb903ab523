/*
 * Gives UIManager its vocabulary for menu types, stack entries and transitions.
 */
namespace TovikLib;

public enum UIMenuType { Game, Tutorial, EndGame }

public enum PresentationType { Pushed, Presented }

public enum TransitionType { Slide, FadeIn }

public enum OperationType { Push, Pop }
