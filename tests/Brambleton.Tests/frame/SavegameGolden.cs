namespace Brambleton.Tests.Frame;

/// <summary>The stored savegame format, pinned. Written by the samples of <see cref="SavegameSamples"/> at 2026-03-04 10:00:00 UTC.</summary>
internal static class SavegameGolden
{
    /// <summary>A new game written at once: compact, one line.</summary>
    public const string NewGame =
        """
        {"UserId":1804289383,"UID":846930886123456,"Gold":0,"LogoutTime":"2026-03-04T10:00:00Z","RewardProcess":null,"CustomerProcess":null,"CustomerVideoProcess":null,"EnclosuresSavegame":{"EnclosureDatas":[{"ConfigId":0,"Unlocked":true,"PossibleStock":10,"CurrentStock":0,"RequiredProductAmount":1,"UpgradeCustomerwish":0,"UpgradeStock":0,"Fields":[],"Animals":[],"Productions":[],"SpeedProcess":null,"AchievementProcess":null,"HasBronzeStar":false,"HasSilverStar":false,"HasGoldStar":false},{"ConfigId":1,"Unlocked":false,"PossibleStock":10,"CurrentStock":0,"RequiredProductAmount":1,"UpgradeCustomerwish":0,"UpgradeStock":0,"Fields":[],"Animals":[],"Productions":[],"SpeedProcess":null,"AchievementProcess":null,"HasBronzeStar":false,"HasSilverStar":false,"HasGoldStar":false}]},"Customers":[],"UpgradeVideoincomeCurrentLevel":0,"CurrentPercentageVideos":1,"ReduceCustomerTimerValue":1,"CustomerCounter":1,"TutorialStepOne":false,"TutorialStepTwo":false,"TutorialStepThree":false,"TutorialStepFour":false,"TutorialStepFive":false,"TutorialStepSix":false,"TutorialStepSeven":false,"TutorialFinished":false,"SumPlantedTomatoes":0,"Achievements":{"Tomato":0},"SumUnlockedEnclosures":1,"CurrentCustomerMultiplier":1,"SuperCustomerSpawningProcess":null,"SupercustomerCurrentProcessSpawning":false,"SuperCustomerServingProcess":null,"SupercustomerCurrentProcessServing":false,"SuperCustomerData":null,"ServingProcessHasStarted":false}
        """;

    /// <summary>A timer of every kind; enumerations as integers, text times month first, the zero time without suffix.</summary>
    public const string EveryKind =
        """
        {
          "UserId": 7,
          "UID": 1234567890123456,
          "Gold": 250,
          "LogoutTime": "0001-01-01T00:00:00",
          "RewardProcess": {
            "_isPaused": false,
            "_startTime": "03/04/2026 10:00:00",
            "_startTimeStamp": "2026-03-04T10:00:00Z",
            "_endTime": "03/04/2026 10:15:00",
            "_endTimeStamp": "2026-03-04T10:15:00Z",
            "IsInstantEnd": false,
            "Duration": 900,
            "Identifier": 0
          },
          "CustomerProcess": {
            "_isPaused": false,
            "_startTime": "03/04/2026 10:00:00",
            "_startTimeStamp": "2026-03-04T10:00:00Z",
            "_endTime": "03/04/2026 10:01:00",
            "_endTimeStamp": "2026-03-04T10:01:00Z",
            "IsInstantEnd": false,
            "Duration": 60,
            "Identifier": 0,
            "Type": 0
          },
          "CustomerVideoProcess": {
            "_isPaused": false,
            "_startTime": "03/04/2026 10:00:00",
            "_startTimeStamp": "2026-03-04T10:00:00Z",
            "_endTime": "03/04/2026 10:02:00",
            "_endTimeStamp": "2026-03-04T10:02:00Z",
            "IsInstantEnd": false,
            "Duration": 120,
            "Identifier": 0,
            "Type": 1
          },
          "EnclosuresSavegame": {
            "EnclosureDatas": [
              {
                "ConfigId": 0,
                "Unlocked": true,
                "PossibleStock": 10,
                "CurrentStock": 0,
                "RequiredProductAmount": 1,
                "UpgradeCustomerwish": 0,
                "UpgradeStock": 0,
                "Fields": [
                  {
                    "FieldProcess": {
                      "_isPaused": false,
                      "_startTime": "03/04/2026 10:00:00",
                      "_startTimeStamp": "2026-03-04T10:00:00Z",
                      "_endTime": "03/04/2026 10:00:30",
                      "_endTimeStamp": "2026-03-04T10:00:30Z",
                      "IsInstantEnd": false,
                      "Duration": 30,
                      "Identifier": 0,
                      "ProcessMode": 3
                    },
                    "FieldMode": 3
                  },
                  {
                    "FieldProcess": null,
                    "FieldMode": 0
                  }
                ],
                "Animals": [],
                "Productions": [],
                "SpeedProcess": {
                  "_isPaused": false,
                  "_startTime": "03/04/2026 10:00:00",
                  "_startTimeStamp": "2026-03-04T10:00:00Z",
                  "_endTime": "03/04/2026 11:00:00",
                  "_endTimeStamp": "2026-03-04T11:00:00Z",
                  "IsInstantEnd": false,
                  "Duration": 3600,
                  "Identifier": 0
                },
                "AchievementProcess": {
                  "_isPaused": true,
                  "_startTime": "03/04/2026 10:00:00",
                  "_startTimeStamp": "2026-03-04T10:00:00Z",
                  "_endTime": "03/04/2026 10:30:00",
                  "_endTimeStamp": "2026-03-04T10:30:00Z",
                  "IsInstantEnd": false,
                  "Duration": 1800,
                  "Identifier": 0
                },
                "HasBronzeStar": false,
                "HasSilverStar": false,
                "HasGoldStar": false
              },
              {
                "ConfigId": 1,
                "Unlocked": true,
                "PossibleStock": 10,
                "CurrentStock": 0,
                "RequiredProductAmount": 1,
                "UpgradeCustomerwish": 0,
                "UpgradeStock": 0,
                "Fields": [],
                "Animals": [
                  {
                    "AllowedToDropProduct": true,
                    "Products": 2,
                    "AnimalProcess": {
                      "_isPaused": false,
                      "_startTime": "03/04/2026 10:00:00",
                      "_startTimeStamp": "2026-03-04T10:00:00Z",
                      "_endTime": "03/04/2026 10:05:00",
                      "_endTimeStamp": "2026-03-04T10:05:00Z",
                      "IsInstantEnd": false,
                      "Duration": 300,
                      "Identifier": 0,
                      "ProcessMode": 1
                    },
                    "AnimalMode": 1
                  }
                ],
                "Productions": [],
                "SpeedProcess": null,
                "AchievementProcess": null,
                "HasBronzeStar": false,
                "HasSilverStar": false,
                "HasGoldStar": false
              },
              {
                "ConfigId": 2,
                "Unlocked": false,
                "PossibleStock": 10,
                "CurrentStock": 0,
                "RequiredProductAmount": 1,
                "UpgradeCustomerwish": 0,
                "UpgradeStock": 0,
                "Fields": [],
                "Animals": [],
                "Productions": [
                  {
                    "ProductionProcess": {
                      "_isPaused": false,
                      "_startTime": "03/04/2026 10:00:00",
                      "_startTimeStamp": "2026-03-04T10:00:00Z",
                      "_endTime": "03/04/2026 10:00:45",
                      "_endTimeStamp": "2026-03-04T10:00:45Z",
                      "IsInstantEnd": false,
                      "Duration": 45,
                      "Identifier": 0,
                      "ProcessMode": 3
                    },
                    "ProductionMode": 3
                  }
                ],
                "SpeedProcess": null,
                "AchievementProcess": null,
                "HasBronzeStar": false,
                "HasSilverStar": false,
                "HasGoldStar": false
              }
            ]
          },
          "Customers": [
            {
              "ProductId": 2,
              "Amount": 3,
              "wishType": 1,
              "HasLockedWish": true
            }
          ],
          "UpgradeVideoincomeCurrentLevel": 0,
          "CurrentPercentageVideos": 1,
          "ReduceCustomerTimerValue": 1,
          "CustomerCounter": 1,
          "TutorialStepOne": true,
          "TutorialStepTwo": false,
          "TutorialStepThree": false,
          "TutorialStepFour": false,
          "TutorialStepFive": false,
          "TutorialStepSix": false,
          "TutorialStepSeven": false,
          "TutorialFinished": false,
          "SumPlantedTomatoes": 0,
          "Achievements": {
            "Tomato": 3
          },
          "SumUnlockedEnclosures": 1,
          "CurrentCustomerMultiplier": 1,
          "SuperCustomerSpawningProcess": {
            "_isPaused": false,
            "_startTime": "03/04/2026 10:00:00",
            "_startTimeStamp": "2026-03-04T10:00:00Z",
            "_endTime": "03/04/2026 16:00:00",
            "_endTimeStamp": "2026-03-04T16:00:00Z",
            "IsInstantEnd": false,
            "Duration": 21600,
            "Identifier": 0
          },
          "SupercustomerCurrentProcessSpawning": true,
          "SuperCustomerServingProcess": {
            "_isPaused": false,
            "_startTime": "01/01/0001 00:00:00",
            "_startTimeStamp": "0001-01-01T00:00:00",
            "_endTime": "01/01/0001 00:00:00",
            "_endTimeStamp": "0001-01-01T00:00:00",
            "IsInstantEnd": false,
            "Duration": 0,
            "Identifier": 0
          },
          "SupercustomerCurrentProcessServing": false,
          "SuperCustomerData": {
            "FirstProductId": 0,
            "SecondProductId": 1,
            "ThirdProductId": 2,
            "FirstAmount": 4,
            "SecondAmount": 5,
            "ThirdAmount": 6
          },
          "ServingProcessHasStarted": false
        }
        """;
}
