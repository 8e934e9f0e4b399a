/*
 * Pins the numeric values of StringNames from three sides. One test walks rows of names and
 * expects each name to have the value after the one before it, one looks at the enum as a whole
 * for its total, duplicates and permitted ranges, and one compares chosen members through their
 * compiled constants. The rows catch a renamed or moved member, while the whole-enum test catches
 * an addition or removal that changes the total, even at a value the rows don't list. The tests
 * share no state and can run in any order.
 */
using Quorvane.Core.Localisation;

namespace Quorvane.Tests.Core.Localisation;

/// <summary>
/// A new member has to be entered in several places: a row for its name, the run that holds its
/// value, and the total. One at 2244, for example, needs the last run to end at 2244 and the total
/// to become 713. The rows stop at SupportIDLabel, 2231. Of the twelve values from 2232 to 2243,
/// just InviteFriends at 2243 is pinned by name; the other eleven are covered by range and count
/// alone, so swapping two of those would go unnoticed here.
/// </summary>
public class StringNamesTests
{
    // Each row: a value and the members that follow from it, one value each. The ids travel in quick chat,
    // so a member moved or renamed breaks every other client.
    [Theory]
    [InlineData(0, "ExitButton BackButton AvailableGamesLabel CreateGameButton FindGameButton EnterCode GhostIgnoreTasks GhostDoTasks GhostImpostor ImpostorTask FakeTasks TaskComplete")]
    [InlineData(12, "ExileTextSP ExileTextSN ExileTextPP ExileTextPN NoExileSkip NoExileTie ImpostorsRemainS ImpostorsRemainP Hallway Storage Cafeteria Reactor")]
    [InlineData(24, "UpperEngine Nav Admin Electrical LifeSupp Shields MedBay Security Weapons LowerEngine Comms Decontamination")]
    [InlineData(36, "Launchpad LockerRoom Laboratory Balcony Office Greenhouse DivertPowerTo AcceptDivertedPower SubmitScan PrimeShields FuelEngines ChartCourse")]
    [InlineData(48, "StartReactor SwipeCard ClearAsteroids UploadData DownloadData InspectSample EmptyChute EmptyGarbage AlignEngineOutput FixWiring CalibrateDistributor UnlockManifolds")]
    [InlineData(60, "ResetReactor FixLights FixComms RestoreOxy CleanO2Filter StabilizeSteering AssembleArtifact SortSamples MeasureWeather EnterIdCode HowToPlayText1 HowToPlayText2")]
    [InlineData(72, "HowToPlayText5 HowToPlayText6 HowToPlayText7 HowToPlayText81 HowToPlayText82 NumImpostorsS NumImpostorsP Crewmate Impostor Victory Defeat CrewmatesDisconnected")]
    [InlineData(84, "ImpostorDisconnected HowToPlayText41 HowToPlayText42 HowToPlayText43 HowToPlayText44 HowToPlayTextMap HowToPlayTextCrew1 HowToPlayTextCrew2 HowToPlayTextCrew3 HowToPlayTextCrew4 HowToPlayTextCrew5 HowToPlayTextCrew6")]
    [InlineData(96, "HowToPlayTextImp1 HowToPlayTextImp2 HowToPlayTextImp3 HowToPlayTextImp4 HowToPlayTextImp5 HowToPlayTextImp6 HowToPlayTextImp7 SettingsGeneral SettingsControls SettingsSound SettingsGraphics SettingsData")]
    [InlineData(108, "SettingsCensorChat SettingsMusic SettingsSFX SettingsOn SettingsOff SettingsSendTelemetry SettingsControlMode SettingsTouchMode SettingsJoystickMode SettingsKeyboardMode SettingsFullscreen SettingsResolution")]
    [InlineData(120, "SettingsApply SettingsPersonalizeAds SettingsLanguage SettingsJoystickSize SettingsMouseMode PlayerColor PlayerHat PlayerSkin PlayerPet GameSettings GameRecommendedSettings GameCustomSettings")]
    [InlineData(132, "GameMapName GameNumImpostors GameNumMeetings GameDiscussTime GameVotingTime GamePlayerSpeed GameCrewLight GameImpostorLight GameKillCooldown GameKillDistance GameCommonTasks GameLongTasks")]
    [InlineData(144, "GameShortTasks MatchMapName MatchLanguage MatchImpostors MatchMaxPlayers Cancel Confirm Limit RoomCode LeaveGame ReturnToGame LocalHelp")]
    [InlineData(156, "OnlineHelp SettingsVSync EmergencyCount EmergencyNotReady EmergencyDuringCrisis EmergencyRequested GameEmergencyCooldown BuyBeverage WeatherEta WeatherComplete ProcessData RunDiagnostics")]
    [InlineData(168, "WaterPlants PickAnomaly WaterPlantsGetCan AuthOfficeOkay AuthCommsOkay AuthOfficeActive AuthCommsActive AuthOfficeNotActive AuthCommsNotActive SecLogEntry EnterName SwipeCardPleaseSwipe")]
    [InlineData(180, "SwipeCardBadRead SwipeCardTooFast SwipeCardTooSlow SwipeCardAccepted ReactorHoldToStop ReactorWaiting ReactorNominal MeetingWhoIsTitle MeetingVotingBegins MeetingVotingEnds MeetingVotingResults MeetingProceeds")]
    [InlineData(192, "MeetingHasVoted DataPolicyTitle DataPolicyText DataPolicyWhat AdPolicyTitle AdPolicyText Accept RemoveAds SwipeCardPleaseInsert LogNorth LogSouthEast LogSouthWest")]
    [InlineData(204, "SettingShort SettingMedium SettingLong SamplesPress SamplesAdding SamplesSelect SamplesThanks SamplesComplete AstDestroyed TaskTestTitle BeginDiagnostics UserLeftGame")]
    [InlineData(216, "GameStarting Tasks StatsTitle StatsBodiesReported StatsEmergenciesCalled StatsTasksCompleted StatsAllTasksCompleted StatsSabotagesFixed StatsImpostorKills StatsTimesMurdered StatsTimesEjected StatsCrewmateStreak")]
    [InlineData(228, "StatsGamesImpostor StatsGamesCrewmate StatsGamesStarted StatsGamesFinished StatsImpostorVoteWins StatsImpostorKillsWins StatsImpostorSabotageWins StatsCrewmateVoteWins StatsCrewmateTaskWins MedscanRequested MedscanWaitingFor MedscanCompleted")]
    [InlineData(240, "MedscanCompleteIn MonitorOxygen StoreArtifacts FillCanisters FixWeatherNode InsertKeys ResetSeismic SeismicHoldToStop SeismicNominal ScanBoardingPass OpenWaterways ReplaceWaterJug")]
    [InlineData(252, "RepairDrill AlignTelescope RecordTemperature RebootWifi WifiRebootRequired WifiPleasePowerOn WifiPleaseWait WifiPleaseReturnIn WifiRebootComplete Outside GameSecondsAbbrev Engines")]
    [InlineData(264, "Dropship Decontamination2 Specimens BoilerRoom GameOverImpostorDead GameOverImpostorKills GameOverTaskWin GameOverSabotage GameConfirmImpostor GameVisualTasks ExileTextNonConfirm GameAnonymousVotes")]
    [InlineData(276, "GameTaskBarMode SettingNormalTaskMode SettingMeetingTaskMode SettingInvisibleTaskMode PlainYes PlainNo PrivacyPolicyTitle PrivacyPolicyText ManageDataButton UnderstandButton HowToPlayText2Switch ChatRateLimit")]
    [InlineData(288, "TotalTasksCompleted ServerNA ServerEU ServerAS ServerSA LangEnglish LangFrench LangItalian LangGerman LangSpanish LangSpanishLATAM LangBrazPort")]
    [InlineData(300, "LangPort LangRussian LangJapanese LangKorean LangDutch LangFilipino PlayerName MyTablet Download DownloadComplete DownloadTestEstTimeS DownloadTestEstTimeMS")]
    [InlineData(312, "DownloadTestEstTimeHMS DownloadTestEstTimeDHMS Upload Headquarters GrabCoffee TakeBreak DontNeedWait DoSomethingElse NodeTB NodeIRO NodeGI NodePD")]
    [InlineData(324, "NodeCA NodeMLG Vending OtherLanguage ImposterAmtAny VitalsORGN VitalsBLUE VitalsRED VitalsBRWN VitalsGRN VitalsPINK VitalsWHTE")]
    [InlineData(336, "VitalsYLOW VitalsBLAK VitalsPURP VitalsCYAN VitalsLIME VitalsOK VitalsDEAD VitalsDC ColorOrange ColorBlue ColorRed ColorBrown")]
    [InlineData(348, "ColorGreen ColorPink ColorWhite ColorYellow ColorBlack ColorPurple ColorCyan ColorLime MedID MedC MedHT MedBT")]
    [InlineData(360, "MedWT MedETA MedHello PetFailFetchData BadResult More Processing ExitGame WaitingForHost LeftGameError PlayerWasBannedBy PlayerWasKickedBy")]
    [InlineData(372, "CamEast CamCentral CamNortheast CamSouth CamSouthwest CamNorthwest LoadingFailed LobbySizeWarning Okay OkayDontShow Nevermind Dummy")]
    [InlineData(384, "Bad Status Fine OK PetTryOn SecondsAbbv SecurityLogsSystem SecurityCamsSystem AdminMapSystem VitalsSystem BanButton KickButton")]
    [InlineData(396, "ReportButton ReportConfirmation ReportBadName ReportBadChat ReportHacking ReportHarassment ReportWhy")]
    [InlineData(500, "PolishRuby ResetBreakers Decontaminate MakeBurger UnlockSafe SortRecords PutAwayPistols FixShower CleanToilet DressMannequin PickUpTowels RewindTapes")]
    [InlineData(512, "StartFans DevelopPhotos GetVudaroSword PutAwayRifles StopTavick AuthLeftOkay AuthRightOkay AuthLeftActive AuthRightActive AuthLeftNotActive AuthRightNotActive")]
    [InlineData(550, "VaultRoom Cockpit Armory Kitchen ViewingDeck HallOfPortraits Medical CargoBay Ventilation Showers Engine Brig")]
    [InlineData(562, "MeetingRoom Records Lounge GapRoom MainHall RevealCode DirtyHeader")]
    [InlineData(700, "ErrorServerOverload ErrorIntentionalLeaving ErrorFocusLost ErrorBanned ErrorKicked ErrorBannedNoCode ErrorKickedNoCode ErrorHacking ErrorFullGame ErrorStartedGame ErrorNotFoundGame ErrorInactivity")]
    [InlineData(712, "ErrorGenericOnlineDisconnect ErrorGenericLocalDisconnect ErrorInvalidName ErrorUnknown ErrorIncorrectVersion ErrorNotAuthenticated")]
    [InlineData(1000, "VentDirection VentMove MenuNavigate NoTranslation NsoError")]
    [InlineData(2000, "QCLocationLaptop QCLocationRirad QCLocationVizo QCLocationVaziz QCSystemsStart QCSystemsKick QCCrewI QCCrewMe QCCrewNoOne QCAccAKilledB QCAccAKilledBNeg QCAccAIsSuspicious")]
    [InlineData(2012, "QCAccAIsSuspiciousNeg QCAccASawBVent QCAccASawBVentNeg QCAccAWasChasingB QCAccAWasChasingBNeg QCAccAIsLying QCAccAIsLyingNeg QCAccVoteA QCAccVoteANeg QCAccADidntReport QCResYes QCResNo")]
    [InlineData(2024, "QCResDontKnow QCResDontKnowNeg QCResAWas QCResAWasNeg QCResADid QCResADidNeg QCResVote QCResVoteNeg QCResAWasAtB QCResAWasAtBNeg QCResRip QCResRipNeg")]
    [InlineData(2036, "QCResLies QCResLiesNeg QCQstWhere QCQstWho QCQstWhoWasWith QCQstWhatWasADoing QCQstWhoFixedA QCQstWhereWasA QCQstBodyOrMeeting QCStaASawB QCStaAWasWithB QCStaADidB")]
    [InlineData(2048, "QCStaASelfReported QCStaDoubleKill QCStaWasSelfReport QCStaPleaseDoTasks QCStaBodyWasInA QCStaACalledMeeting QCLocation QCSystems QCCrew QCAccusation QCResponse QCQuestion")]
    [InlineData(2060, "QCStatements ANY ChatType QuickChatOnly FreeChatOnly FreeOrQuickChat DateOfBirth DateOfBirthEnter Month Day Year January")]
    [InlineData(2072, "February March April May June July August September October November December Submit")]
    [InlineData(2084, "QCMore Success Failed ErrorCreate SuccessCreate Close ErrorLogIn SuccessLogIn AccountInfo Account UserName Height")]
    [InlineData(2096, "Weight SignIn CreateAccount RequestPermission RandomizeName AccountLinking ChangeName LogOut GuardianWait EmailEdit EmailResend GuestContinue")]
    [InlineData(2108, "GuardianEmailSent GuardianCheckEmail EditName Name CreateAccountQuestion DoYouWantCreate PermissionRequired NeedPermissionText GuardianEmailTitle Send NewEmail ConfirmEmail")]
    [InlineData(2120, "EditEmail Loading Welcome DLLNotFoundAccountError ContinueOffline CreateTryAgain WantToLogIn GoOffline PlayAsGuest LogInTitle LogInInfoText ShowAccountSupportID5")]
    [InlineData(2132, "ShowAccountSupportID4 ShowAccountSupportID3 ShowAccountSupportID2 ShowAccountSupportID1 YouAreNotOnline SaveGameOutOfSpaceMessage SaveGameOutOfSpaceConfirm SaveGameOutOfSpaceCancel EngagementScreen EngagementScreenSignIn FollowUs ColorMaroon")]
    [InlineData(2144, "ColorRose ColorBanana ColorGray ColorTan ColorSunset QuickChatInstructionsStart QuickChatInstructionsChild QuickChatInstructionsGuest QuickChatInstructionsFull SwitchEShopBrowseAll ColorCoral GuardianEmail")]
    [InlineData(2156, "LocalButton OnlineButton HowToPlayButton FreePlayButton PublicHeader PrivateHeader HostHeader EmergencyMeeting BodyReported PlayAgain QuitLabel DownloadLabel")]
    [InlineData(2168, "UploadLabel TimeRemaining AnnouncementLabel StartLabel UseLabel KillLabel SabotageLabel VentLabel OptionsLabel ReportLabel CO2Label NutriLabel")]
    [InlineData(2180, "RADLabel WaterLabel DiscussLabel DeadLabel SkippedVoting ProceedLabel HolidayHatLabel HatLabel PetLabel SkinLabel DoorlogLabel VitalsLabel")]
    [InlineData(2192, "InsufficientStorageError NetworkError OtherDownloadError DownloadingLabel DownloadSizeLabel SkipVoteLabel LogInInfoTextSwitch WeatherDataDownload BeginLabel QuietLabel LogLabel ReadingLabel")]
    [InlineData(2204, "UploadingLabel ConnectionLabel GoodLabel PoorLabel NoneLabel ProgressLabel PerfectLabel NoDeadBodiesFound DuzezizBundle VazizBundle VazizSkinBundle VizoBundle")]
    [InlineData(2216, "VizoSkinBundle PetAlien2 PetAlien1 PetAnimal PetCrewmate PetGrovald PrisonerSkin Cyborg_RHM CCC_Officer VentCleaning CleanUp TermsOfUseTitle")]
    [InlineData(2228, "PPAndToUTitle ComePlayDiscord SupportEmail SupportIDLabel")]
    public void MembersHaveTheirFixedValues(int first, string names)
    {
        // Names must be separated by exactly one space. Split keeps empty entries, so a doubled
        // space yields an empty name, which doesn't parse and would push the names after it one
        // place too far.
        var members = names.Split(' ');
        // A name's expected value is its position added to the first value of the row. In the row
        // from 24, UpperEngine is 24, Nav is 25 and Decontamination, the twelfth name, is 35. Rows
        // may differ in length: the one from 396 has seven names and ends at 402 with ReportWhy.
        for (var i = 0; i < members.Length; i++)
        {
            // Looking the name up as text keeps the rows compiling after a rename, so the failure
            // can say which member has gone. Case matters, so Any would not be accepted for ANY.
            // Entries have to be names: TryParse also accepts digits, and a number in a row would
            // pass this check without proving that a member exists.
            Assert.True(Enum.TryParse<StringNames>(members[i], ignoreCase: false, out var id), members[i] + " is missing");
            // A row can't express a gap, as each name must be exactly one above its neighbour;
            // that is why the jump from 402 to 500 starts a new row. The first mismatch ends its
            // row, but the other rows run as cases of their own, so a shift that reaches several
            // rows is reported once for each of them.
            Assert.Equal(first + i, (int)id);
        }
    }

    /// <summary>
    /// The runs are the blocks of values in use, with gaps such as 403 to 499 left between them. A
    /// member placed in a gap fails here even when its own row agrees with its value, so opening a
    /// new block means adding a run as well as a row.
    /// </summary>
    [Fact]
    public void ValuesLieOnlyInTheSixRuns()
    {
        (int From, int To)[] runs = [(0, 402), (500, 522), (550, 568), (700, 717), (1000, 1004), (2000, 2243)];
        // GetValues returns one entry per declared member, so two names with the same value show
        // up as two equal numbers instead of being merged. The duplicate check below depends on
        // that. The order of the array doesn't matter to any of the checks.
        var values = Enum.GetValues<StringNames>().Select(v => (int)v).ToArray();

        // The total is the sum of the run lengths: 403 + 23 + 19 + 18 + 5 + 244 = 712. It is
        // written out as a number, so widening a run to admit a new member is not enough; the
        // total has to be changed deliberately too.
        Assert.Equal(712, values.Length);
        // Changing a member to a value another one already has leaves the total at 712 but the
        // distinct values at 711. Of the four checks in this test, this is the one that notices,
        // because the shared value still lies inside a run.
        Assert.Equal(values.Length, values.Distinct().Count());
        // Both ends of a run belong to it: 402 and 500 are accepted, 403 and 499 are not. A value
        // outside the runs fails even if another member was removed to keep the total the same.
        Assert.All(values, v => Assert.Contains(runs, r => v >= r.From && v <= r.To));
        // The + 1 counts both ends, so the run from 1000 to 1004 holds five values. With as many
        // places as values, no duplicates and nothing outside the runs, every place must be taken
        // exactly once. A run drawn too wide would therefore fail here, although the range check
        // would let it through.
        Assert.Equal(runs.Sum(r => r.To - r.From + 1), values.Length);
    }

    /// <summary>
    /// These members are named as constants, so renaming one stops the build instead of failing a
    /// case. Year and the months must stay adjacent for a month to be reached by adding its number
    /// to Year: 2070 + 1 is January at 2071, and 2070 + 12 is December at 2082. ExitButton holds
    /// zero, so it is also what an unset StringNames reads as. InviteFriends marks the upper end of
    /// the last run.
    /// </summary>
    [Theory]
    [InlineData(StringNames.ExitButton, 0)]
    [InlineData(StringNames.EnterName, 178)]
    [InlineData(StringNames.NoTranslation, 1003)]
    [InlineData(StringNames.QCCrewI, 2006)]
    [InlineData(StringNames.QCCrewMe, 2007)]
    [InlineData(StringNames.ANY, 2061)]
    [InlineData(StringNames.Year, 2070)]
    [InlineData(StringNames.January, 2071)]
    [InlineData(StringNames.December, 2082)]
    [InlineData(StringNames.QCMore, 2084)]
    [InlineData(StringNames.InviteFriends, 2243)]
    public void MembersWithARoleHaveTheirValues(StringNames id, int value) => Assert.Equal(value, (int)id);
}
