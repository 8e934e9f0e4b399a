namespace Quorvane.Ui.Input;

/// <summary>The ids of the input actions the screens read from input player 0.</summary>
public static class InputConsts
{
    public static class Action
    {
        public const int MenuConfirm = 11;
        public const int MenuCancel = 12;
        public const int TaskLHorizontal = 13;
        public const int TaskLVertical = 14;
        public const int TaskRHorizontal = 16;
        public const int TaskRVertical = 17;
        public const int TaskLB = 20;
        public const int TaskRT = 21;
        public const int TaskRB = 22;
        public const int TaskLT = 24;
    }
}
