namespace Quorvane.Ui.Input;

/// <summary>The ids of the input configuration: actions, map categories and input players.</summary>
public static class InputConsts
{
    /// <summary>Action ids; 15 and 23 are not used.</summary>
    public static class Action
    {
        public const int Pause = 1;
        public const int MoveHorizontal = 2;
        public const int MoveVertical = 3;
        public const int ToggleMap = 4;
        public const int ToggleTasks = 5;
        public const int ActionPrimary = 6;

        // Tertiary before secondary: the ids are the configuration's, whatever their names' order.
        public const int ActionTertiary = 7;
        public const int ActionSecondary = 8;
        public const int MenuHorizontal = 9;
        public const int MenuVertical = 10;
        public const int MenuConfirm = 11;
        public const int MenuCancel = 12;
        public const int TaskLHorizontal = 13;
        public const int TaskLVertical = 14;
        public const int TaskRHorizontal = 16;
        public const int TaskRVertical = 17;
        public const int ButtonChat = 18;
        public const int ButtonStart = 19;
        public const int TaskLB = 20;
        public const int TaskRT = 21;
        public const int TaskRB = 22;
        public const int TaskLT = 24;
        public const int MenuUp = 25;
        public const int MenuDown = 26;
        public const int MenuRight = 27;
        public const int MenuLeft = 28;
        public const int TaskConfirmAlt = 29;
        public const int MenuHorizontalAlt = 30;
        public const int MenuVerticalAlt = 31;
        public const int TaskConfirmTertiary = 32;
        public const int ButtonKeyboard = 33;
        public const int MenuRT = 34;
        public const int MenuLT = 35;
        public const int ButtonBan = 36;
        public const int AccountPicker = 37;

        /// <summary>One past the highest id.</summary>
        public const int Count = 38;
    }

    /// <summary>Map categories: each gamepad mode enables a set of them.</summary>
    public static class Category
    {
        public const int Default = 0;
        public const int Gameplay = 1;
        public const int Menu = 2;
        public const int Task = 3;
        public const int QuickChat = 4;

        public const int Count = 5;
    }

    public static class Player
    {
        public const int Player0 = 0;
        public const int System = 9999999;
    }
}
