; The Windows installer of the game, built on Linux by scripts/package.sh with makensis (Debian's nsis):
;   makensis -DVERSION=1.0.0 -DSOURCE=<published game> -DUNINSTALL_LIST=<list> -DOUTFILE=<setup.exe> vellora.nsi
; It installs for every user (Program Files, with administrator rights) or for the current user only
; (%LOCALAPPDATA%\Programs, no rights needed), adds Start-menu and desktop shortcuts, registers the vellora://
; link handler and an entry in Windows' list of installed apps, and its uninstaller removes exactly what it
; installed (an upgrade runs the earlier version's uninstaller first). The players' data (%LOCALAPPDATA%\Vellora:
; settings, logs, the built-in server's database) is kept.

Unicode true
ManifestDPIAware true
SetCompressor /SOLID lzma

!ifndef VERSION
  !error "give -DVERSION=x.y.z"
!endif
!ifndef SOURCE
  !error "give -DSOURCE=<folder of the published game>"
!endif
!ifndef UNINSTALL_LIST
  !error "give -DUNINSTALL_LIST=<file of the uninstall commands>"
!endif
!ifndef ESTIMATED_KB
  !define ESTIMATED_KB 0
!endif
!ifndef OUTFILE
  !define OUTFILE "vellora-${VERSION}-win-x64-setup.exe"
!endif

!define APP "Vellora"
!define PUBLISHER "Vellora"
!define PROGRAM "Vellora.exe"
!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\Vellora"
!define SETTINGS_KEY "Software\Vellora"

Name "${APP}"
OutFile "${OUTFILE}"
BrandingText "${APP} ${VERSION}"

; Per machine or per user: the first page asks (or /AllUsers, /CurrentUser on the command line).
!define MULTIUSER_EXECUTIONLEVEL Highest
!define MULTIUSER_MUI
!define MULTIUSER_INSTALLMODE_COMMANDLINE
!define MULTIUSER_USE_PROGRAMFILES64
!define MULTIUSER_INSTALLMODE_INSTDIR "${APP}"
!define MULTIUSER_INSTALLMODE_DEFAULT_REGISTRY_KEY "${SETTINGS_KEY}"
!define MULTIUSER_INSTALLMODE_DEFAULT_REGISTRY_VALUENAME "InstallMode"
!define MULTIUSER_INSTALLMODE_INSTDIR_REGISTRY_KEY "${SETTINGS_KEY}"
!define MULTIUSER_INSTALLMODE_INSTDIR_REGISTRY_VALUENAME "InstallLocation"
!include MultiUser.nsh
!include MUI2.nsh
!include x64.nsh

!define MUI_ICON "${SOURCE}\vellora.ico"
!define MUI_UNICON "${SOURCE}\vellora.ico"
!define MUI_ABORTWARNING
!define MUI_FINISHPAGE_RUN "$INSTDIR\${PROGRAM}"

!insertmacro MULTIUSER_PAGE_INSTALLMODE
!insertmacro MUI_PAGE_LICENSE "${SOURCE}\LICENSE.txt"
!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
; The install-mode page in Korean (NSIS's Korean strings lack it).
!define MULTIUSER_TEXT_INSTALLMODE_TITLE "설치 대상 선택"
!define MULTIUSER_TEXT_INSTALLMODE_SUBTITLE "$(^NameDA)을(를) 누구를 위해 설치할지 고르세요."
!define MULTIUSER_INNERTEXT_INSTALLMODE_TOP "이 컴퓨터의 모든 사용자를 위해 설치할지, 지금 사용자만을 위해 설치할지 고르세요. $(^ClickNext)"
!define MULTIUSER_INNERTEXT_INSTALLMODE_ALLUSERS "이 컴퓨터의 모든 사용자 (관리자 권한 필요)"
!define MULTIUSER_INNERTEXT_INSTALLMODE_CURRENTUSER "나만 사용 (관리자 권한 필요 없음)"
!insertmacro MUI_LANGUAGE "Korean"
!insertmacro MUI_LANGUAGE "English"

; The installer's own version information (Windows shows it in the file's properties).
VIProductVersion "${VERSION}.0"
VIAddVersionKey /LANG=${LANG_ENGLISH} "ProductName" "${APP}"
VIAddVersionKey /LANG=${LANG_ENGLISH} "CompanyName" "${PUBLISHER}"
VIAddVersionKey /LANG=${LANG_ENGLISH} "FileDescription" "${APP} ${VERSION} setup"
VIAddVersionKey /LANG=${LANG_ENGLISH} "FileVersion" "${VERSION}"
VIAddVersionKey /LANG=${LANG_ENGLISH} "ProductVersion" "${VERSION}"
VIAddVersionKey /LANG=${LANG_ENGLISH} "LegalCopyright" "Vellora contributors (MIT licence)"

Function .onInit
  ${IfNot} ${RunningX64}
    MessageBox MB_ICONSTOP "${APP} needs 64-bit Windows."
    Abort
  ${EndIf}
  !insertmacro MULTIUSER_INIT
FunctionEnd

Function un.onInit
  !insertmacro MULTIUSER_UNINIT
FunctionEnd

Section "Vellora" SecMain
  SectionIn RO
  ; An earlier version goes first through its own uninstaller, which knows its files, so that none of them
  ; outlives an upgrade; the players' data is not among them.
  ReadRegStr $0 SHCTX "${SETTINGS_KEY}" "InstallLocation"
  ${If} $0 != ""
  ${AndIf} ${FileExists} "$0\uninstall.exe"
    ExecWait '"$0\uninstall.exe" /S /$MultiUser.InstallMode _?=$0'
    Delete "$0\uninstall.exe"
  ${EndIf}
  SetOutPath "$INSTDIR"
  File /r "${SOURCE}\*.*"
  WriteUninstaller "$INSTDIR\uninstall.exe"

  ; SHCTX is HKLM for every user, HKCU for the current user (set by MultiUser).
  WriteRegStr SHCTX "${SETTINGS_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr SHCTX "${SETTINGS_KEY}" "InstallMode" "$MultiUser.InstallMode"

  ; vellora://open?uuid=ID from the school's other applications opens the game.
  WriteRegStr SHCTX "Software\Classes\vellora" "" "URL:Vellora"
  WriteRegStr SHCTX "Software\Classes\vellora" "URL Protocol" ""
  WriteRegStr SHCTX "Software\Classes\vellora\DefaultIcon" "" "$\"$INSTDIR\${PROGRAM}$\",0"
  WriteRegStr SHCTX "Software\Classes\vellora\shell\open\command" "" "$\"$INSTDIR\${PROGRAM}$\" $\"%1$\""

  ; Windows' list of installed apps.
  WriteRegStr SHCTX "${UNINSTALL_KEY}" "DisplayName" "${APP}"
  WriteRegStr SHCTX "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr SHCTX "${UNINSTALL_KEY}" "Publisher" "${PUBLISHER}"
  WriteRegStr SHCTX "${UNINSTALL_KEY}" "DisplayIcon" "$\"$INSTDIR\${PROGRAM}$\",0"
  WriteRegStr SHCTX "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr SHCTX "${UNINSTALL_KEY}" "UninstallString" "$\"$INSTDIR\uninstall.exe$\" /$MultiUser.InstallMode"
  WriteRegStr SHCTX "${UNINSTALL_KEY}" "QuietUninstallString" "$\"$INSTDIR\uninstall.exe$\" /$MultiUser.InstallMode /S"
  WriteRegDWORD SHCTX "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD SHCTX "${UNINSTALL_KEY}" "NoRepair" 1
  WriteRegDWORD SHCTX "${UNINSTALL_KEY}" "EstimatedSize" ${ESTIMATED_KB}

  CreateShortCut "$SMPROGRAMS\${APP}.lnk" "$INSTDIR\${PROGRAM}" "" "$INSTDIR\${PROGRAM}" 0
  CreateShortCut "$DESKTOP\${APP}.lnk" "$INSTDIR\${PROGRAM}" "" "$INSTDIR\${PROGRAM}" 0
SectionEnd

Section "Uninstall"
  Delete "$SMPROGRAMS\${APP}.lnk"
  Delete "$DESKTOP\${APP}.lnk"

  ; Only the files this installer put there, never the whole folder: a folder chosen by hand may hold other
  ; files, and screenshots taken with F12 stay where the player can find them.
  !include "${UNINSTALL_LIST}"
  Delete "$INSTDIR\uninstall.exe"
  RMDir "$INSTDIR"

  DeleteRegKey SHCTX "Software\Classes\vellora"
  DeleteRegKey SHCTX "${UNINSTALL_KEY}"
  DeleteRegKey SHCTX "${SETTINGS_KEY}"
SectionEnd
